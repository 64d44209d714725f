using System.Text.Json;
using Platform.Rendering;

namespace Platform.Skeletal;

/// <summary>
/// Named regions on one or more images, read from our atlas JSON:
/// <code>{ "pages": [ { "image": "hero.png", "regions": { "head": { "x": 0, "y": 0, "width": 64, "height": 64 } } } ] }</code>
/// Region rectangles are pixels from the image's top left and must lie inside it.
/// </summary>
public sealed class SkeletonAtlas
{
    /// <summary>The largest atlas text read.</summary>
    public const int MaxTextBytes = 4 << 20;
    public const int MaxImageBytes = 128 << 20;
    public const int MaxPages = 64;
    public const int MaxRegions = 16384;

    private readonly List<AtlasPage> m_Pages = [];
    private readonly Dictionary<string, AtlasRegion> m_Regions = new(StringComparer.Ordinal);

    private SkeletonAtlas(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AtlasPage> Pages => m_Pages;

    public int RegionCount => m_Regions.Count;

    public AtlasRegion? FindRegion(string name) => m_Regions.GetValueOrDefault(name);

    /// <summary>One material per page, in page order.</summary>
    public IEnumerable<Material> Materials => m_Pages.Select(p => p.Material);

    /// <summary>
    /// Reads an atlas; <paramref name="loadImage"/> gives the image of a page by its file name (null when
    /// missing). <see cref="InvalidDataException"/> when the text is not a well-formed atlas.
    /// </summary>
    public static SkeletonAtlas Parse(string json, Func<string, Texture2D?> loadImage, string name = "")
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(loadImage);
        if (json.Length > MaxTextBytes) throw new InvalidDataException($"The atlas \"{name}\" is larger than {MaxTextBytes} characters.");
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var atlas = new SkeletonAtlas(name);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("pages", out var pages) || pages.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"The atlas \"{name}\" has no \"pages\" list.");
            if (pages.GetArrayLength() > MaxPages) throw new InvalidDataException($"The atlas \"{name}\" has more than {MaxPages} pages.");
            foreach (var p in pages.EnumerateArray())
            {
                string image = Json.String(p, "image") ?? throw new InvalidDataException($"A page of the atlas \"{name}\" names no image.");
                var texture = loadImage(image) ?? throw new InvalidDataException($"The atlas \"{name}\" needs the image \"{image}\", which was not found.");
                var page = new AtlasPage(image, texture);
                atlas.m_Pages.Add(page);
                if (!p.TryGetProperty("regions", out var regions) || regions.ValueKind != JsonValueKind.Object) continue;
                foreach (var r in regions.EnumerateObject())
                {
                    if (atlas.m_Regions.Count >= MaxRegions) throw new InvalidDataException($"The atlas \"{name}\" has more than {MaxRegions} regions.");
                    int x = Json.Int(r.Value, "x"), y = Json.Int(r.Value, "y");
                    int w = Json.Int(r.Value, "width"), h = Json.Int(r.Value, "height");
                    if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + (long)w > texture.Width || y + (long)h > texture.Height)
                        throw new InvalidDataException($"The region \"{r.Name}\" of the atlas \"{name}\" lies outside its {texture.Width} x {texture.Height} image.");
                    atlas.m_Regions[r.Name] = new AtlasRegion(r.Name, page, x, y, w, h);
                }
            }
            return atlas;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The atlas \"{name}\" is not readable JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads the atlas file at <paramref name="path"/>; its images are PNG files beside it.</summary>
    public static SkeletonAtlas Load(string path)
    {
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".";
        string json = ReadText(path, MaxTextBytes);
        return Parse(json, image =>
        {
            // Page images are plain names beside the atlas; a path that leads elsewhere is refused.
            string file = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, image));
            if (System.IO.Path.GetDirectoryName(file) != folder || !File.Exists(file)) return null;
            return Texture2D.FromPng(ReadBytes(file, MaxImageBytes), image);
        }, System.IO.Path.GetFileNameWithoutExtension(path));
    }

    internal static string ReadText(string path, int maxBytes)
    {
        CheckSize(path, maxBytes);
        return File.ReadAllText(path);
    }

    private static byte[] ReadBytes(string path, int maxBytes)
    {
        CheckSize(path, maxBytes);
        return File.ReadAllBytes(path);
    }

    private static void CheckSize(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"There is no file \"{path}\".", path);
        if (info.Length > maxBytes) throw new InvalidDataException($"\"{path}\" is larger than {maxBytes} bytes.");
    }
}
