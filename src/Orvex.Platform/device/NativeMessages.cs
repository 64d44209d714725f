namespace Platform.Device;

/// <summary>
/// Text messages from the native side to a scene object: the object is found by name when the message
/// is delivered, on the main thread at the next frame, and every live behaviour on it with a method of
/// that name gets the text. Any thread may send. A failing receiver is reported by the engine log.
/// </summary>
public static class NativeMessages
{
    public static void Send(string objectName, string method, string message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        MainThreadContext.Instance.Post(static state =>
        {
            var (name, method, text) = ((string, string, string))state!;
            Deliver(name, method, text);
        }, (objectName, method, message ?? ""));
    }

    /// <summary>Delivers at once (main thread); false when no object of that name is alive.</summary>
    public static bool Deliver(string objectName, string method, string message)
    {
        var target = Scenes.Find(objectName);
        if (target is null)
        {
            PlatformLog.Warning($"Native message {method}(\"{message}\") for \"{objectName}\": no such object.");
            return false;
        }
        target.SendMessage(method, message);
        return true;
    }
}
