using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvex.Packer;

/// <summary>
/// The "bundle.json" that makes a folder a bundle: whether it is served for on-demand download from
/// the web instead of listed in the package, further dependencies, and per-image sprite settings (pivot, pixels per unit, point
/// filtering) or atlases (named rectangles in pixels, bottom-left origin).
/// </summary>
public sealed class BundleSettings
{
    public sealed class SpriteSettings
    {
        [JsonPropertyName("pivot")] public float[]? Pivot { get; init; }
        [JsonPropertyName("ppu")] public float? PixelsPerUnit { get; init; }
        [JsonPropertyName("point")] public bool Point { get; init; }

        /// <summary>For an atlas: sprite name to [x, y, width, height].</summary>
        [JsonPropertyName("atlas")] public Dictionary<string, float[]>? Atlas { get; init; }
    }

    [JsonPropertyName("web")] public bool Web { get; init; }
    [JsonPropertyName("dependencies")] public string[] Dependencies { get; init; } = [];
    [JsonPropertyName("sprites")] public Dictionary<string, SpriteSettings> Sprites { get; init; } = [];

    public static BundleSettings Read(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<BundleSettings>(File.ReadAllText(path), new JsonSerializerOptions
            {
                UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
                ReadCommentHandling = JsonCommentHandling.Skip,
            }) ?? new BundleSettings();
        }
        catch (JsonException e)
        {
            throw new PackException($"{path}: {e.Message}");
        }
    }
}
