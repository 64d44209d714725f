using System.IO.Compression;

namespace Platform.Assets;

/// <summary>
/// Writes a bundle archive: the manifest first, then each asset's data under its entry name. Entry
/// times are fixed and the order is the order of adding, so the same content gives the same bytes.
/// Data that is already compressed (PNG, OGG) is stored as it is; everything else is deflated.
/// </summary>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset s_EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<BundleAssetInfo> m_Assets = [];
    private readonly List<(string File, byte[] Data)> m_Files = [];
    private readonly HashSet<string> m_FileNames = new(StringComparer.Ordinal);

    public BundleWriter(string name, IEnumerable<string>? dependencies = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Dependencies = [.. dependencies ?? []];
    }

    public string Name { get; }

    public List<string> Dependencies { get; }

    /// <summary>Adds an asset; its data goes under <see cref="BundleAssetInfo.File"/> (given data needs a file name).</summary>
    public void Add(BundleAssetInfo info, byte[]? data = null)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (data is not null)
        {
            if (info.File.Length == 0) throw new ArgumentException($"The asset \"{info.Name}\" has data but no entry name.", nameof(info));
            if (info.File == BundleManifest.EntryName || !m_FileNames.Add(info.File))
                throw new ArgumentException($"The entry name \"{info.File}\" is taken.", nameof(info));
            m_Files.Add((info.File, data));
            info = new BundleAssetInfo
            {
                Name = info.Name,
                Kind = info.Kind,
                File = info.File,
                Size = data.Length,
                Texture = info.Texture,
                Rect = info.Rect,
                Pivot = info.Pivot,
                PixelsPerUnit = info.PixelsPerUnit,
                PointFilter = info.PointFilter,
                Format = info.Format,
            };
        }
        m_Assets.Add(info);
    }

    public BundleManifest Manifest => new() { Name = Name, Dependencies = [.. Dependencies], Assets = [.. m_Assets] };

    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        Write(stream);
        return stream.ToArray();
    }

    public void Write(Stream output)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        AddEntry(zip, BundleManifest.EntryName, Manifest.Write());
        foreach (var (file, data) in m_Files) AddEntry(zip, file, data);
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] data)
    {
        bool packed = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        var entry = zip.CreateEntry(name, packed ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        entry.LastWriteTime = s_EntryTime;
        using var stream = entry.Open();
        stream.Write(data);
    }
}
