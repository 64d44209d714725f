/*
 * Reads typed optional members for JSON loaders. Each basic reader checks that the element is an
 * object before looking the name up, because TryGetProperty throws on other kinds, and treats an
 * explicit null like a missing member. A value of the wrong kind ends in an InvalidDataException
 * that names the member.
 */
using System.Text.Json;

namespace Platform.Skeletal;

/// <summary>Reads optional members of our JSON formats: a missing member gives the default, a member of the wrong kind is an error.</summary>
internal static class Json
{
    public static string? String(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(name, "a text");
    }

    public static float Float(JsonElement e, string name, float fallback = 0f)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        // Read as a double and limited to 1e9 either way, so the cast to float stays finite.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e9) throw Wrong(name, "a number");
        return (float)d;
    }

    public static int Int(JsonElement e, string name, int fallback = 0)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        // A fraction or a number beyond 32 bits, such as 2.5 or 3000000000, is an error and is not
        // rounded or cut.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong(name, "a whole number");
    }

    public static bool Bool(JsonElement e, string name, bool fallback = false)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Wrong(name, "true or false"),
        };
    }

    /// <summary>A colour as "rrggbb" or "rrggbbaa" hex digits.</summary>
    public static Color Color(JsonElement e, string name, Color fallback)
    {
        var text = String(e, name);
        // The fallback serves only a missing or null member; malformed text throws.
        return text is null ? fallback : ParseColor(text) ?? throw Wrong(name, "a colour of hex digits rrggbb or rrggbbaa");
    }

    /// <summary>
    /// Gives null for malformed text and leaves the error to the caller.
    /// </summary>
    public static Color? ParseColor(string text)
    {
        if (text.Length is not (6 or 8)) return null;
        Span<byte> b = stackalloc byte[4];
        // Opaque unless a fourth pair overwrites it: "ff8000" gives 255, 128, 0, 255.
        b[3] = 255;
        for (int i = 0; i < text.Length / 2; i++)
            if (!byte.TryParse(text.AsSpan(i * 2, 2), System.Globalization.NumberStyles.AllowHexSpecifier, null, out b[i])) return null;
        return Platform.Color.FromBytes(b[0], b[1], b[2], b[3]);
    }

    private static InvalidDataException Wrong(string name, string kind) => new($"\"{name}\" must be {kind}.");
}
