using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// Reads a data asset's JSON, {"type": name, "fields": {member: value}}, checking its shape and bounds;
/// the bundle then makes the object and sets its fields.
/// </summary>
public static class DataAssetReader
{
    public const int MaxBytes = 64 << 20;
    // Rows of records of lists, with room for nested records; deeper values are refused by the field setter.
    public const int MaxJsonDepth = 2 * SerializedFields.MaxDepth + 8;

    /// <summary>The asset's type name and its fields (a detached copy).</summary>
    public static (string Type, JsonElement Fields) Parse(ReadOnlyMemory<byte> json)
    {
        if (json.Length > MaxBytes) throw new InvalidDataException($"The data asset is larger than {MaxBytes} bytes.");
        try
        {
            using var document = JsonDocument.Parse(json, AssetJson.Options(MaxJsonDepth));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The data asset is not a JSON object.");
            if (!root.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(type.GetString()))
                throw new InvalidDataException("The data asset has no \"type\" text.");
            JsonElement fields = default;
            if (root.TryGetProperty("fields", out var f))
            {
                if (f.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The data asset's \"fields\" is not a JSON object.");
                fields = f.Clone();
            }
            return (type.GetString()!, fields);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The data asset is not valid JSON: " + e.Message, e);
        }
    }
}
