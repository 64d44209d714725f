using Orvex.Resource;

/// <summary>The game's update of one patch, on the one asset manager.</summary>
public class DownloadPatchAB : DownloadPatchAB<QZFileList>
{
    public DownloadPatchAB(string patchName, string fileListUrl, string assetsUrl) : base(ResourceManager.Instance, patchName, fileListUrl, assetsUrl) { }
}
