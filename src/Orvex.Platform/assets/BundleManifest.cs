/*
 * Converts a bundle's table of contents between JSON bytes and an object whose members are set at
 * creation. Reading checks the byte count, parses, then walks the root and the asset entries
 * through small helpers that enforce types, lengths and finite numbers, with parser and type
 * errors turned into InvalidDataException. Writing leaves out members that hold the value reading
 * falls back to, so the defaults on both sides must change together. BundleWriter builds a
 * manifest from its added assets and stores the written bytes as the archive's first entry.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// The table of contents of a bundle, kept in its archive as "manifest.json": the bundle's name, the
/// bundles it depends on and its assets in order. Written the same way byte for byte for the same
/// content, so packing is repeatable.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>
    /// BundleWriter refuses an asset whose entry name equals this one, so the manifest's place in
    /// the archive cannot be taken by asset data.
    /// </summary>
    public const string EntryName = "manifest.json";
    /// <summary>
    /// Write stamps this number and Read accepts no other, so raising it makes manifests written
    /// before the change unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Bounds for reading a manifest from outside bytes.</summary>
    public const int MaxBytes = 8 << 20;
    public const int MaxAssets = 100_000;
    /// <summary>
    /// Counted in UTF-16 units and applied through CheckName to kinds, file names, textures and
    /// formats as well as names.
    /// </summary>
    public const int MaxNameLength = 1024;
    /// <summary>
    /// A written manifest nests four levels (root, asset list, asset, rect), so this leaves room
    /// while stopping deep nesting in the parser.
    /// </summary>
    private const int c_MaxDepth = 8;

    public string Name { get; init; } = "";
    public IReadOnlyList<string> Dependencies { get; init; } = [];
    public IReadOnlyList<BundleAssetInfo> Assets { get; init; } = [];

    /// <summary>Reads a manifest; <see cref="InvalidDataException"/> when it is malformed or too large.</summary>
    public static BundleManifest Read(ReadOnlyMemory<byte> json)
    {
        // Checked before parsing, so an oversized input costs no parsing work.
        if (json.Length > MaxBytes) throw new InvalidDataException($"The bundle manifest is larger than {MaxBytes} bytes.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = c_MaxDepth });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The bundle manifest is not valid JSON: " + e.Message, e);
        }
        // The elements read below belong to the document, so the result must hold copied strings
        // and numbers only; it outlives this block.
        using (document)
        {
            try
            {
                return Read(document.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // A text that is not valid UTF-8.
                throw new InvalidDataException("The bundle manifest is damaged: " + e.Message, e);
            }
        }
    }

    private static BundleManifest Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The bundle manifest is not a JSON object.");
        // A missing, fractional or out-of-range format becomes 0 and fails the next check. A
        // format that is not a number at all makes TryGetInt32 throw InvalidOperationException,
        // which the public Read converts.
        int format = root.TryGetProperty("format", out var f) && f.TryGetInt32(out var v) ? v : 0;
        if (format != FormatVersion) throw new InvalidDataException($"The bundle manifest has format {format}; this layer reads format {FormatVersion}.");
        var name = Text(root, "name");
        var dependencies = new List<string>();
        // A missing list means no dependencies, but an explicit null is refused here, unlike in
        // Text, where null counts as missing.
        if (root.TryGetProperty("dependencies", out var deps))
        {
            if (deps.ValueKind != JsonValueKind.Array) throw new InvalidDataException("\"dependencies\" is not a list.");
            foreach (var d in deps.EnumerateArray())
                dependencies.Add(CheckName(d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new InvalidDataException("A dependency is not a text.")));
        }
        var assets = new List<BundleAssetInfo>();
        if (root.TryGetProperty("assets", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException("\"assets\" is not a list.");
            // The count is tested before the loop, so no entry is read from a list that is too
            // long.
            if (list.GetArrayLength() > MaxAssets) throw new InvalidDataException($"The bundle lists more than {MaxAssets} assets.");
            foreach (var a in list.EnumerateArray()) assets.Add(ReadAsset(a));
        }
        return new BundleManifest { Name = name, Dependencies = dependencies, Assets = assets };
    }

    private static BundleAssetInfo ReadAsset(JsonElement a)
    {
        if (a.ValueKind != JsonValueKind.Object) throw new InvalidDataException("An asset entry is not a JSON object.");
        var name = Text(a, "name");
        // Text gives an empty string for a missing or null member, so the length test covers
        // missing, null and empty names alike; the kind is tested the same way.
        if (name.Length == 0) throw new InvalidDataException("An asset entry has no name.");
        var kind = Text(a, "kind");
        if (kind.Length == 0) throw new InvalidDataException($"The asset \"{name}\" has no kind.");
        // Falls back to 0 when the size is missing or is not a whole 64-bit number, for example
        // 1.5. Write omits a size of 0, so that value survives a round trip.
        long size = a.TryGetProperty("size", out var s) && s.TryGetInt64(out var n) ? n : 0;
        if (size < 0) throw new InvalidDataException($"The asset \"{name}\" has a negative size.");
        // Null from Numbers means the member is absent: the rect then becomes all zeros and the
        // pivot the centre, (0.5, 0.5).
        var rect = Numbers(a, "rect", 4);
        var pivot = Numbers(a, "pivot", 2);
        float ppu = a.TryGetProperty("ppu", out var p) && p.TryGetSingle(out var pv) ? pv : 100f;
        // Refuses zero, negative and infinite values; the negated comparison would also be true
        // for NaN.
        if (!(ppu > 0) || !float.IsFinite(ppu)) throw new InvalidDataException($"The asset \"{name}\" has pixels per unit {ppu}.");
        return new BundleAssetInfo
        {
            Name = name,
            Kind = kind,
            File = Text(a, "file"),
            Size = size,
            Texture = Text(a, "texture"),
            Rect = rect is null ? default : new Rect(rect[0], rect[1], rect[2], rect[3]),
            Pivot = pivot is null ? new Vector2(0.5f, 0.5f) : new Vector2(pivot[0], pivot[1]),
            PixelsPerUnit = ppu,
            PointFilter = a.TryGetProperty("point", out var pt) && pt.ValueKind == JsonValueKind.True,
            Format = Text(a, "format"),
        };
    }

    private static string Text(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"\"{key}\" is not a text.");
        return CheckName(v.GetString()!);
    }

    private static string CheckName(string text) =>
        text.Length <= MaxNameLength ? text : throw new InvalidDataException($"A name in the bundle manifest is longer than {MaxNameLength} characters.");

    /// <summary>
    /// Returns null only for an absent key. A present value must be an array of exactly the given
    /// count, so a rect of three numbers or a null throws instead of taking the default.
    /// </summary>
    private static float[]? Numbers(JsonElement e, string key, int count)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw new InvalidDataException($"\"{key}\" is not a list of {count} numbers.");
        var result = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // A number too large for a float can come back as infinity, hence the finite test. A
            // text or other non-number throws InvalidOperationException inside TryGetSingle and is
            // converted by the public Read.
            if (!item.TryGetSingle(out var x) || !float.IsFinite(x)) throw new InvalidDataException($"\"{key}\" holds something other than a number.");
            result[i++] = x;
        }
        return result;
    }

    /// <summary>The manifest as compact JSON; members in a fixed order, defaults left out.</summary>
    public byte[] Write()
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes; the stream is
        // complete only after that.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString("name", Name);
            w.WriteStartArray("dependencies");
            foreach (var d in Dependencies) w.WriteStringValue(d);
            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteString("kind", a.Kind);
                if (a.File.Length > 0) w.WriteString("file", a.File);
                if (a.Size > 0) w.WriteNumber("size", a.Size);
                if (a.Texture.Length > 0) w.WriteString("texture", a.Texture);
                // An all-zero rect is left out and reads back as the same default.
                if (a.Rect != default) WriteNumbers(w, "rect", a.Rect.X, a.Rect.Y, a.Rect.Width, a.Rect.Height);
                // Only sprites carry a pivot and pixels per unit. An entry of another kind reads
                // back with (0.5, 0.5) and 100, whatever it held when written.
                if (a.Kind == "sprite")
                {
                    WriteNumbers(w, "pivot", a.Pivot.X, a.Pivot.Y);
                    w.WritePropertyName("ppu");
                    w.WriteRawValue(Number(a.PixelsPerUnit));
                }
                if (a.PointFilter) w.WriteBoolean("point", true);
                if (a.Format.Length > 0) w.WriteString("format", a.Format);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteNumbers(Utf8JsonWriter w, string key, params float[] values)
    {
        w.WriteStartArray(key);
        // Raw values keep the digits that Number chose. WriteRawValue validates its input by
        // default, so NaN or infinity, whose text is not JSON, throws instead of being written.
        foreach (var v in values) w.WriteRawValue(Number(v));
        w.WriteEndArray();
    }

    // The shortest text that reads back as the same float, with the same digits everywhere.
    private static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
