namespace Orvex.Resource;

/// <summary>Marks a registered bundle source: a web download, an engine-cache download or a local file.</summary>
public interface AssetBundleInfo
{
}
