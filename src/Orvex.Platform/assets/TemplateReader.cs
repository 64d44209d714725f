using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// Reads a template: a JSON tree of scene objects. An object is
/// {"name", "active", "layer", "id", "position", "rotation" (Euler degrees), "scale", "components": [..], "children": [..]};
/// a component is {"type", "id", "enabled", "fields": {member: value}}. Values that name other parts of
/// the template are {"ref": id}; values that name assets are {"asset": name, "bundle": bundle}. The
/// reader checks the shape and the bounds; <see cref="TemplateBuilder"/> makes the objects.
/// </summary>
public static class TemplateReader
{
    public const int MaxBytes = 64 << 20;
    public const int MaxDepth = 64;
    public const int MaxObjects = 100_000;
    // Each level of the tree costs two levels of JSON (the children list and the object), and a field
    // value may nest a few more (lists of records).
    private const int c_MaxJsonDepth = 2 * MaxDepth + 24;

    public static TemplateNode Parse(ReadOnlyMemory<byte> json)
    {
        if (json.Length > MaxBytes) throw new InvalidDataException($"The template is larger than {MaxBytes} bytes.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, AssetJson.Options(c_MaxJsonDepth));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The template is not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            int count = 0;
            try
            {
                Check(document.RootElement, 1, ref count);
            }
            catch (InvalidOperationException e)
            {
                throw new InvalidDataException("The template is damaged: " + e.Message, e);
            }
            return new TemplateNode(document.RootElement.Clone(), count);
        }
    }

    private static void Check(JsonElement node, int depth, ref int count)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new InvalidDataException("A template object is not a JSON object.");
        if (depth > MaxDepth) throw new InvalidDataException($"The template nests deeper than {MaxDepth} levels.");
        if (++count > MaxObjects) throw new InvalidDataException($"The template holds more than {MaxObjects} objects.");
        if (node.TryGetProperty("name", out var name) && (name.ValueKind != JsonValueKind.String || name.GetString() is null))
            throw new InvalidDataException("A template object's name is not a text.");
        if (node.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new InvalidDataException("\"components\" is not a list.");
            foreach (var c in components.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() is null)
                    throw new InvalidDataException("A component has no \"type\" text.");
                if (c.TryGetProperty("fields", out var fields) && fields.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException("A component's \"fields\" is not a JSON object.");
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new InvalidDataException("\"children\" is not a list.");
            foreach (var child in children.EnumerateArray()) Check(child, depth + 1, ref count);
        }
    }
}
