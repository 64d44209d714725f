namespace Orvex.Resource;

/// <summary>The states of a <see cref="DownloadAssets{T}"/> run, in the order a run passes them.</summary>
public enum DownloadStatus
{
    None = 0,
    RequestAssets = 1,
    CheckAssets = 2,
    CheckAssetsOver = 3,
    PreDownload = 4,
    Download = 5,
    DownloadOver = 6,
    Finished = 7,
    Error = 8,
    Over = 9,
}
