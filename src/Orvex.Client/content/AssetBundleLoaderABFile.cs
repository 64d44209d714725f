/*
 * Initialize opens the file once and then drops the path, so a later call does nothing, even when
 * no bundle was loaded.
 */
using Platform.Assets;

namespace Orvex.Resource;

/// <summary>A bundle from an installed or packaged file.</summary>
public sealed class AssetBundleLoaderABFile : AssetBundleLoaderAB
{
    public string? FilePath;

    public AssetBundleLoaderABFile(string filePath) => FilePath = filePath;

    public override void Initialize()
    {
        if (FilePath is null) return;
        AssetBundle = Bundle.LoadFromFile(FilePath);
        FilePath = null;
    }
}
