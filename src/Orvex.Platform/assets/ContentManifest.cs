using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// The dependency manifest of a content set: every bundle of the set with the bundles it needs. The
/// packer puts it into the set's manifest bundle; the asset manager asks it which bundles to open
/// before a bundle's assets can be used.
/// </summary>
public sealed class ContentManifest : PlatformObject
{
    public const int MaxBytes = 8 << 20;
    public const int MaxBundles = 100_000;

    private readonly SortedDictionary<string, string[]> m_Bundles;

    public ContentManifest(IEnumerable<KeyValuePair<string, string[]>> bundles)
    {
        m_Bundles = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, deps) in bundles) m_Bundles[name] = [.. deps];
    }

    public string[] GetAllAssetBundles() => [.. m_Bundles.Keys];

    /// <summary>The bundles the named bundle lists itself; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundle) =>
        m_Bundles.TryGetValue(bundle, out var deps) ? [.. deps] : [];

    /// <summary>Every bundle the named one needs, directly or through others, nearest first; never itself.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var queue = new Queue<string>();
        queue.Enqueue(bundle);
        while (queue.Count > 0)
        {
            if (!m_Bundles.TryGetValue(queue.Dequeue(), out var deps)) continue;
            foreach (var d in deps)
            {
                if (!seen.Add(d)) continue;
                result.Add(d);
                queue.Enqueue(d);
            }
        }
        return [.. result];
    }

    public static ContentManifest Read(ReadOnlyMemory<byte> json)
    {
        if (json.Length > MaxBytes) throw new InvalidDataException($"The content manifest is larger than {MaxBytes} bytes.");
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("The content manifest has no \"bundles\" object.");
            var result = new List<KeyValuePair<string, string[]>>();
            foreach (var bundle in bundles.EnumerateObject())
            {
                if (result.Count >= MaxBundles) throw new InvalidDataException($"The content manifest lists more than {MaxBundles} bundles.");
                if (bundle.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"The dependencies of \"{bundle.Name}\" are not a list.");
                var deps = new List<string>();
                foreach (var d in bundle.Value.EnumerateArray())
                    deps.Add(d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new InvalidDataException($"A dependency of \"{bundle.Name}\" is not a text."));
                result.Add(new(bundle.Name, [.. deps]));
            }
            return new ContentManifest(result);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new InvalidDataException("The content manifest is not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>The manifest as JSON, bundles in name order.</summary>
    public byte[] Write()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("bundles");
            foreach (var (name, deps) in m_Bundles)
            {
                w.WriteStartArray(name);
                foreach (var d in deps) w.WriteStringValue(d);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private protected override PlatformObject CloneObject(Transform? parent) => new ContentManifest(m_Bundles) { Name = Name };
}
