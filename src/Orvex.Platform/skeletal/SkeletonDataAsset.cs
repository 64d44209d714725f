using Platform.Rendering;

namespace Platform.Skeletal;

/// <summary>
/// A skeleton as content: its JSON, the atlases its attachments come from, the scale from its units to
/// the view's, and the mix durations its tracks use. The data is read on first use; a skeleton that does
/// not read is logged once and gives no data.
/// </summary>
public sealed class SkeletonDataAsset : PlatformObject
{
    private SkeletonData? m_Data;
    private bool m_Failed;

    public SkeletonDataAsset(string json, IReadOnlyList<SkeletonAtlas> atlases, float scale = 0.01f, string name = "")
    {
        Json = json ?? throw new ArgumentNullException(nameof(json));
        Atlases = atlases ?? throw new ArgumentNullException(nameof(atlases));
        Scale = scale;
        Name = name;
    }

    /// <summary>
    /// The skeleton file at <paramref name="jsonPath"/> with the atlas beside it ("name.atlas.json" for
    /// "name.json" unless given).
    /// </summary>
    public static SkeletonDataAsset Load(string jsonPath, string? atlasPath = null, float scale = 0.01f)
    {
        ArgumentNullException.ThrowIfNull(jsonPath);
        atlasPath ??= System.IO.Path.ChangeExtension(jsonPath, null) + ".atlas.json";
        var atlas = SkeletonAtlas.Load(atlasPath);
        return new SkeletonDataAsset(SkeletonAtlas.ReadText(jsonPath, SkeletonJson.MaxTextBytes), [atlas], scale,
            System.IO.Path.GetFileNameWithoutExtension(jsonPath));
    }

    /// <summary>
    /// The skeleton of a bundle's skeleton file, "NAME.skel": its atlas is the bundle's "NAME.atlas.json"
    /// beside it, and the atlas's page images are the bundle's images in that folder.
    /// </summary>
    internal static SkeletonDataAsset FromBundle(Assets.Bundle bundle, Assets.BundleAssetInfo info, byte[] json)
    {
        if (json.Length > SkeletonJson.MaxTextBytes) throw new InvalidDataException($"the skeleton is larger than {SkeletonJson.MaxTextBytes} bytes");
        int slash = info.Name.LastIndexOf('/');
        string folder = slash < 0 ? "" : info.Name[..(slash + 1)];
        string atlasName = folder + info.ShortName + ".atlas.json";
        var atlasText = bundle.LoadAsset<TextAsset>(atlasName)
            ?? throw new InvalidDataException($"the skeleton needs the atlas \"{atlasName}\", which the bundle does not hold");
        if (atlasText.Bytes.Length > SkeletonAtlas.MaxTextBytes) throw new InvalidDataException($"the atlas is larger than {SkeletonAtlas.MaxTextBytes} bytes");
        var atlas = SkeletonAtlas.Parse(atlasText.Text, image =>
        {
            // Page images lie beside the atlas; a name that leads out of the folder finds nothing.
            if (image.Contains('/') || image.Contains('\\') || image.StartsWith('.')) return null;
            return bundle.LoadAsset<Texture2D>((folder + image).ToLowerInvariant());
        }, info.ShortName);
        return new SkeletonDataAsset(System.Text.Encoding.UTF8.GetString(json), [atlas], name: info.ShortName);
    }

    public string Json { get; }

    public IReadOnlyList<SkeletonAtlas> Atlases { get; }

    /// <summary>View units per skeleton unit (0.01: a hundred pixels of art make one world unit).</summary>
    public float Scale { get; }

    public SkeletonMixTable Mixes { get; } = new();

    /// <summary>The data, read once; null when it does not read (logged).</summary>
    public SkeletonData? GetSkeletonData()
    {
        if (m_Data is not null || m_Failed) return m_Data;
        try
        {
            m_Data = SkeletonJson.Parse(Json, Atlases, Scale);
        }
        catch (InvalidDataException e)
        {
            m_Failed = true;
            PlatformLog.Error($"The skeleton \"{Name}\" does not read: {e.Message}");
        }
        return m_Data;
    }
}
