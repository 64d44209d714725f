using System.Text;
using Orvex.Resource;
using Platform;
using Platform.Rendering;

/// <summary>
/// The project's resource manager, the one way the host reads content. So far it serves the loads the
/// script host makes (texts and bytes of bundle assets, data-table files, built-in text resources,
/// asynchronous loads) from a loose content folder laid out like the sample content's sources:
/// "bundles/&lt;bundle&gt;/&lt;asset&gt;" and "blueprints/&lt;path&gt;". The bundle loaders take its place
/// behind the same methods. It also holds the two sprite materials that greying uses.
/// </summary>
public sealed class ResourceManager
{
    public const string GreyShaderName = "Sprites/Grey";

    private static ResourceManager? s_Instance;

    public static ResourceManager Instance => s_Instance ??= new ResourceManager();

    /// <summary>The loose content folder that loads read from; null reads nothing, so every load fails.</summary>
    public string? LooseContentPath { get; set; }

    /// <summary>Draws sprites desaturated; null until <see cref="Initialize"/>.</summary>
    public Material? GreySprite { get; private set; }

    /// <summary>Draws sprites as they are; null until <see cref="Initialize"/>.</summary>
    public Material? DefaultSprite { get; private set; }

    public void Initialize()
    {
        if (!PlatformObject.Exists(GreySprite)) GreySprite = new Material(Shader.Find(GreyShaderName)) { Name = "SpriteGrey" };
        if (!PlatformObject.Exists(DefaultSprite)) DefaultSprite = new Material(Shader.Default) { Name = "SpriteDefault" };
    }

    public void Shutdown()
    {
    }

    /// <summary>The UTF-8 text of a text asset of a bundle; a missing bundle or asset fails.</summary>
    public string LoadString(string bundle, string asset) => new UTF8Encoding(false).GetString(LoadBytes(bundle, asset));

    /// <summary>The bytes of a text asset of a bundle; a missing bundle or asset fails.</summary>
    public byte[] LoadBytes(string bundle, string asset) =>
        File.ReadAllBytes(BundleFile(bundle, asset) ?? throw Missing(bundle, asset));

    /// <summary>
    /// A data-table content file by its path below the data-table set ("scripts/Start.orv.bytes"); a
    /// loose source without the ".bytes" that the packaged form adds serves as well. A missing file fails.
    /// </summary>
    public byte[] LoadBlueprints(string path)
    {
        var file = LooseFile("blueprints", path);
        if (file is null && path.EndsWith(".bytes", StringComparison.Ordinal)) file = LooseFile("blueprints", path[..^".bytes".Length]);
        return File.ReadAllBytes(file ?? throw Missing("blueprints", path));
    }

    /// <summary>A text asset of the program's built-in resources; null when there is none of that name.</summary>
    public TextAsset? Load(string path) => BuiltinResources.LoadText(path);

    /// <summary>A text asset of a bundle; a missing bundle or asset fails.</summary>
    public TextAsset LoadResource(string bundle, string asset) => new(asset, LoadBytes(bundle, asset));

    /// <summary>A load of a text asset that finishes in the next frame; its asset is null when it is missing.</summary>
    public IAssetBundleLoaderAsync LoadResourceAsync(string bundle, string resource)
    {
        var load = new LooseLoad();
        var file = BundleFile(bundle, resource);
        FrameLoop.Defer(() => load.Finish(file is null ? null : new TextAsset(resource, File.ReadAllBytes(file))));
        return load;
    }

    private static FileNotFoundException Missing(string bundle, string asset) =>
        new($"No asset \"{asset}\" in the bundle \"{bundle}\".", asset);

    // An asset's full name is "assets/" and its path below "bundles/"; a short name is looked up in
    // the bundle's own folder, with or without its extension.
    private string? BundleFile(string bundle, string asset) =>
        asset.StartsWith("assets/", StringComparison.Ordinal)
            ? LooseFile("bundles", asset["assets/".Length..])
            : LooseFile("bundles", bundle + "/" + asset);

    private string? LooseFile(string area, string relative)
    {
        if (LooseContentPath is not { Length: > 0 } root || !IsInside(relative)) return null;
        var path = Path.Combine(root, area, relative);
        if (File.Exists(path)) return path;
        var folder = Path.GetDirectoryName(path);
        if (folder is null || !Directory.Exists(folder)) return null;
        var name = Path.GetFileName(path);
        foreach (var candidate in Directory.EnumerateFiles(folder))
            if (string.Equals(Path.GetFileNameWithoutExtension(candidate), name, StringComparison.OrdinalIgnoreCase)) return candidate;
        return null;
    }

    // Names come from scripts and content: none may reach outside the content folder.
    private static bool IsInside(string relative) =>
        relative.Length > 0 && !Path.IsPathRooted(relative) && !relative.Split('/', '\\').Contains("..");

    private sealed class LooseLoad : IAssetBundleLoaderAsync
    {
        private bool m_Done;
        private object? m_Asset;

        public void Finish(object? asset)
        {
            m_Asset = asset;
            m_Done = true;
        }

        public override bool isDone => m_Done;

        public override float progress => m_Done ? 1f : 0f;

        public override object? asset => m_Asset;
    }
}
