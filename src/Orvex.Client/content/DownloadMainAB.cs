using Orvex.Resource;

/// <summary>The game's update of its main set, on the one asset manager.</summary>
public class DownloadMainAB : DownloadMainAB<QZFileList>
{
    public DownloadMainAB(string fileListUrl, string assetsUrl) : base(ResourceManager.Instance, fileListUrl, assetsUrl) { }
}
