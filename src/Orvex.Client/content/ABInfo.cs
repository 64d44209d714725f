namespace Orvex.Resource;

/// <summary>The bundle settings of the build, read once from the built-in text resource "ABInfo".</summary>
public class ABInfo
{
    /// <summary>The folder under the package's streaming-assets folder that holds the packaged bundles.</summary>
    public string? StreamingPath;

    /// <summary>The extension every bundle name carries (".bundle").</summary>
    public string? Expansion;

    /// <summary>The name of the bundle that holds a content set's dependency manifest.</summary>
    public string? ManifestName;

    /// <summary>The patches built into the package, each with its package file list.</summary>
    public Dictionary<string, FileList> FixedPatchInfos = new();
}
