using Platform;

/// <summary>Receives the native plug-in's text messages on "__PluginNotify" and hands them to the scripts.</summary>
public sealed class PluginNotify : Behaviour
{
    /// <summary>"Name" calls the script function Name; "Name:rest" calls it with the one text rest (further ":" included).</summary>
    public void Call(string info)
    {
        int colon = info.IndexOf(':');
        if (colon < 0) ScriptManager.Instance.Call(info);
        else ScriptManager.Instance.Call(info[..colon], info[(colon + 1)..]);
    }

    public void Log(string msg) => logger.info("deviceLog : " + msg);
}
