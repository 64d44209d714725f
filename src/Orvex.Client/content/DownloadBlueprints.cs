using Orvex.Resource;

/// <summary>The game's update of its data tables, on the one asset manager.</summary>
public class DownloadBlueprints : DownloadBlueprints<QZFileList>
{
    public DownloadBlueprints(string fileListUrl, string assetsUrl) : base(ResourceManager.Instance, fileListUrl, assetsUrl) { }
}
