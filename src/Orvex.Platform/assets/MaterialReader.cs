/*
 * Loads a material in two steps: Parse checks the JSON and copies it into a plain Parsed object,
 * and Build creates the Material from that and applies its values. Parse needs no shader lookup,
 * so an unknown shader name shows up only in Build. Properties and Numbers do the shared shape
 * checks for the named tables and the four-number lists, and Document turns parser errors into
 * InvalidDataException.
 */
using System.Text.Json;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// Reads a material asset: JSON {"shader": name, "color": [r, g, b, a], "floats": {name: value},
/// "vectors": {name: [x, y, z, w]}}; all but the shader may be left out. Textures stay with the
/// renderers and property blocks that set them.
/// </summary>
public static class MaterialReader
{
    /// <summary>
    /// Applies to floats and vectors separately, so one material may hold 64 of each.
    /// </summary>
    public const int MaxProperties = 64;

    public sealed class Parsed
    {
        public string Shader = "";
        /// <summary>
        /// Null when the asset gives no color; Build then leaves the color the new material starts
        /// with.
        /// </summary>
        public Color? Color;
        public readonly List<(string Name, float Value)> Floats = [];
        public readonly List<(string Name, System.Numerics.Vector4 Value)> Vectors = [];
    }

    public static Parsed Parse(ReadOnlySpan<byte> json)
    {
        // The elements returned by Properties point into this document, so they must be used up
        // before the method returns and disposes it.
        using var document = Document(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var shader)
            || shader.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(shader.GetString()))
            throw new InvalidDataException("A material asset is a JSON object with a \"shader\" name.");
        var parsed = new Parsed { Shader = shader.GetString()! };
        if (root.TryGetProperty("color", out var color))
        {
            // Needs all four numbers, alpha included; they must be finite but are not limited to 0
            // to 1.
            var c = Numbers(color, 4, "color");
            parsed.Color = new Color(c[0], c[1], c[2], c[3]);
        }
        foreach (var (name, value) in Properties(root, "floats"))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var f) || !float.IsFinite(f))
                throw new InvalidDataException($"The float \"{name}\" is not a finite number.");
            parsed.Floats.Add((name, f));
        }
        foreach (var (name, value) in Properties(root, "vectors"))
        {
            var v = Numbers(value, 4, name);
            parsed.Vectors.Add((name, new System.Numerics.Vector4(v[0], v[1], v[2], v[3])));
        }
        return parsed;
    }

    public static Material Build(Parsed parsed, string name)
    {
        var material = new Material(Rendering.Shader.Find(parsed.Shader)) { Name = name };
        if (parsed.Color is { } color) material.Color = color;
        foreach (var (key, value) in parsed.Floats) material.SetFloat(key, value);
        foreach (var (key, value) in parsed.Vectors) material.SetVector(key, value);
        return material;
    }

    /// <summary>
    /// A missing table gives an empty list, while one that is there but not an object, null
    /// included, throws. Names come back in file order, repeated ones included, and Build applies
    /// them in that order.
    /// </summary>
    private static List<(string, JsonElement)> Properties(JsonElement root, string member)
    {
        var result = new List<(string, JsonElement)>();
        if (!root.TryGetProperty(member, out var table)) return result;
        if (table.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{member}\" is an object of named values.");
        foreach (var property in table.EnumerateObject())
        {
            // Tested before adding: the 64th value is accepted and the 65th throws.
            if (result.Count == MaxProperties) throw new InvalidDataException($"\"{member}\" has more than {MaxProperties} values.");
            result.Add((property.Name, property.Value));
        }
        return result;
    }

    private static float[] Numbers(JsonElement array, int count, string what)
    {
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != count)
            throw new InvalidDataException($"\"{what}\" is a list of {count} numbers.");
        var values = new float[count];
        int i = 0;
        foreach (var e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
                throw new InvalidDataException($"\"{what}\" entry {i} is not a finite number.");
            values[i++] = v;
        }
        return values;
    }

    // Malformed JSON is a damaged asset like any other: the same exception as every asset reader gives.
    private static JsonDocument Document(ReadOnlySpan<byte> json)
    {
        try
        {
            // Parse keeps referring to its memory and cannot take a span, hence the copy. The
            // deepest valid shape has three levels: root, "vectors" and one list.
            return JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The material asset is not valid JSON: " + e.Message, e);
        }
    }
}
