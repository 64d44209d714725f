/*
 * Turns a JSON settings file into an init-only object, with the property initialisers standing in
 * for a missing file or key.
 */
using System.Text.Json;

namespace Orvex.Packer;

/// <summary>The settings of a content folder, from its "content.json": list stamps and the bundle settings of the build.</summary>
public sealed class ContentSettings
{
    public string ID { get; init; } = "assetbundles";
    public string EngineVersion { get; init; } = "";
    public string BuildID { get; init; } = "";
    public string BuildTime { get; init; } = "";
    public string Version { get; init; } = "";
    public string StreamingPath { get; init; } = "AssetBundles";
    public string Expansion { get; init; } = ".bundle";
    public string ManifestName { get; init; } = "assetbundles";

    public static ContentSettings Read(string path)
    {
        if (!File.Exists(path)) return new ContentSettings();
        try
        {
            // Property names match case-sensitively, so a "version" key is ignored and Version
            // stays empty; a file holding just the literal null deserialises to null, hence the
            // fallback.
            return JsonSerializer.Deserialize<ContentSettings>(File.ReadAllText(path)) ?? new ContentSettings();
        }
        catch (JsonException e)
        {
            throw new PackException($"{path}: {e.Message}");
        }
    }
}
