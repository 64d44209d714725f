/// <summary>Launch options for scripts; the host neither fills nor reads them.</summary>
public class LaunchData
{
    public bool openTutorial;
    public bool closeGM;
    public bool cleanLog;
    public string lang = "";
    public string serverName = "";
    public string serverUrl = "";
    public string predictLostUrl = "";
    public string uuid = "";
    public string entryUrl = "";
    public bool openChinese;
}
