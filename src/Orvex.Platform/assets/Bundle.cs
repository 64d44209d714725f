using System.IO.Compression;
using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// An open asset bundle: a zip archive of asset data with a manifest ("manifest.json") naming its
/// assets, their kinds and the bundles it depends on. Opening reads only the archive's directory and
/// the manifest; an asset's data is read when it is first loaded, and the loaded object is kept, so a
/// second load returns the same object. Assets are found by name without regard to case: the full name,
/// the name without its extension, or any tail of its path ("logo", "ui/logo", "assets/ui/logo.png").
/// Two bundles of the same name cannot be open at once. Loads run on the main thread; the asynchronous
/// forms read and decode on a worker and finish in a later frame's early update.
/// </summary>
public sealed class Bundle
{
    /// <summary>Bounds for archives from outside.</summary>
    public const int MaxEntries = 200_000;
    public const long MaxAssetBytes = 512L << 20;

    private static readonly Dictionary<string, Bundle> s_Open = new(StringComparer.OrdinalIgnoreCase);

    private readonly object m_Lock = new();
    private readonly BundleManifest m_Manifest;
    private readonly Dictionary<string, int[]> m_Index;
    private readonly PlatformObject?[] m_Loaded;
    private readonly bool m_OwnsStream;
    private ZipArchive? m_Archive;
    private Stream? m_Stream;
    private SceneObject? m_Holder;

    private Bundle(ZipArchive archive, Stream stream, bool ownsStream, BundleManifest manifest)
    {
        m_Archive = archive;
        m_Stream = stream;
        m_OwnsStream = ownsStream;
        m_Manifest = manifest;
        m_Loaded = new PlatformObject?[manifest.Assets.Count];
        m_Index = BuildIndex(manifest.Assets);
    }

    public string Name => m_Manifest.Name;

    public IReadOnlyList<string> Dependencies => m_Manifest.Dependencies;

    public IReadOnlyList<BundleAssetInfo> Assets => m_Manifest.Assets;

    public bool IsUnloaded => m_Archive is null;

    /// <summary>The bundles open now.</summary>
    public static Bundle[] OpenBundles
    {
        get { lock (s_Open) return [.. s_Open.Values]; }
    }

    public static Bundle? FindOpen(string name)
    {
        lock (s_Open) return s_Open.GetValueOrDefault(name);
    }

    // ---- opening ----

    /// <summary>Opens a bundle file; null, with the reason logged, when it is missing or not a readable bundle.</summary>
    public static Bundle? LoadFromFile(string path) => Register(OpenFile(path));

    /// <summary>Opens a bundle held in memory (the bytes are used in place, not copied).</summary>
    public static Bundle? LoadFromMemory(byte[] data) => Register(OpenMemory(data));

    /// <summary>Opens a bundle from a seekable stream, which must stay open until the bundle is unloaded; the caller keeps it.</summary>
    public static Bundle? LoadFromStream(Stream stream) => Register(Open(stream, false, "stream"));

    public static BundleOpenOperation LoadFromFileAsync(string path) => new(() => OpenFile(path));

    public static BundleOpenOperation LoadFromMemoryAsync(byte[] data) => new(() => OpenMemory(data));

    private static Bundle? OpenFile(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            PlatformLog.Error($"Unable to open the bundle file \"{path}\": it does not exist.");
            return null;
        }
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Unable to open the bundle file \"{path}\": {e.Message}");
            return null;
        }
        return Open(stream, true, path);
    }

    private static Bundle? OpenMemory(byte[] data)
    {
        if (data is null)
        {
            PlatformLog.Error("Unable to open a bundle from no bytes.");
            return null;
        }
        return Open(new MemoryStream(data, false), true, "memory");
    }

    private static Bundle? Open(Stream stream, bool ownsStream, string source)
    {
        try
        {
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            try
            {
                if (archive.Entries.Count > MaxEntries) throw new InvalidDataException($"The archive holds more than {MaxEntries} entries.");
                var entry = archive.GetEntry(BundleManifest.EntryName) ?? throw new InvalidDataException("The archive has no bundle manifest.");
                var manifest = BundleManifest.Read(ReadEntry(entry, BundleManifest.MaxBytes));
                if (manifest.Name.Length == 0) throw new InvalidDataException("The bundle manifest has no name.");
                return new Bundle(archive, stream, ownsStream, manifest);
            }
            catch
            {
                archive.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            if (ownsStream) stream.Dispose();
            PlatformLog.Error($"Unable to open the bundle \"{source}\": {e.Message}");
            return null;
        }
    }

    internal static Bundle? Register(Bundle? bundle)
    {
        if (bundle is null) return null;
        lock (s_Open)
        {
            if (!s_Open.TryAdd(bundle.Name, bundle))
            {
                PlatformLog.Error($"The bundle \"{bundle.Name}\" cannot be opened: a bundle of that name is already open.");
                bundle.Close();
                return null;
            }
        }
        return bundle;
    }

    // ---- finding ----

    private static Dictionary<string, int[]> BuildIndex(IReadOnlyList<BundleAssetInfo> assets)
    {
        var lists = new Dictionary<string, List<int>>(StringComparer.OrdinalIgnoreCase);
        void Add(string key, int index)
        {
            if (!lists.TryGetValue(key, out var list)) lists[key] = list = new List<int>(1);
            if (list.Count == 0 || list[^1] != index) list.Add(index);
        }
        for (int i = 0; i < assets.Count; i++)
        {
            var name = assets[i].Name;
            // Every tail of the path, with and without the extension.
            for (int start = 0; start >= 0; start = name.IndexOf('/', start) is var s and >= 0 ? s + 1 : -1)
            {
                var tail = name[start..];
                Add(tail, i);
                int dot = tail.LastIndexOf('.');
                if (dot > 0 && tail.IndexOf('/', dot) < 0) Add(tail[..dot], i);
            }
        }
        var index = new Dictionary<string, int[]>(lists.Count, StringComparer.OrdinalIgnoreCase);
        foreach (var (key, list) in lists) index[key] = [.. list];
        return index;
    }

    private int Find(string name, Type? type)
    {
        if (string.IsNullOrEmpty(name) || !m_Index.TryGetValue(name, out var candidates)) return -1;
        foreach (var i in candidates)
        {
            if (type is null || type == typeof(object) || type == typeof(PlatformObject)) return i;
            var kind = AssetKinds.Find(m_Manifest.Assets[i].Kind);
            // A kind that makes a base of the wanted type (data assets) may still make one; Fits checks the object.
            if (kind is not null && (type.IsAssignableFrom(kind.AssetType) || kind.AssetType.IsAssignableFrom(type))) return i;
        }
        return -1;
    }

    public bool Contains(string name) => Find(name, null) >= 0;

    public string[] GetAllAssetNames()
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in m_Manifest.Assets)
            if (seen.Add(a.Name)) names.Add(a.Name);
        return [.. names];
    }

    // ---- loading ----

    public PlatformObject? LoadAsset(string name) => LoadAsset(name, null);

    public T? LoadAsset<T>(string name) where T : PlatformObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of that name whose kind makes a <paramref name="type"/> (any kind for null); null when there is none or it cannot be read.</summary>
    public PlatformObject? LoadAsset(string name, Type? type)
    {
        if (IsUnloaded)
        {
            PlatformLog.Error($"The bundle \"{Name}\" was unloaded; its asset \"{name}\" cannot be loaded.");
            return null;
        }
        int i = Find(name, type);
        if (i < 0) return null;
        if (PlatformObject.Exists(m_Loaded[i])) return Fits(m_Loaded[i], type);
        object? prepared;
        try
        {
            prepared = Prepare(i);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            PlatformLog.Error($"The asset \"{m_Manifest.Assets[i].Name}\" of the bundle \"{Name}\" cannot be read: {e.Message}");
            return null;
        }
        return Fits(Finish(i, prepared), type);
    }

    private static PlatformObject? Fits(PlatformObject? asset, Type? type) =>
        type is null || type.IsInstanceOfType(asset) ? asset : null;

    public BundleAssetRequest LoadAssetAsync(string name) => LoadAssetAsync(name, null);

    public BundleAssetRequest LoadAssetAsync<T>(string name) where T : PlatformObject => LoadAssetAsync(name, typeof(T));

    public BundleAssetRequest LoadAssetAsync(string name, Type? type)
    {
        var request = new BundleAssetRequest();
        int i = IsUnloaded ? -1 : Find(name, type);
        if (i < 0)
        {
            if (IsUnloaded) PlatformLog.Error($"The bundle \"{Name}\" was unloaded; its asset \"{name}\" cannot be loaded.");
            request.Complete(null);
            return request;
        }
        if (PlatformObject.Exists(m_Loaded[i]))
        {
            request.Complete(Fits(m_Loaded[i], type));
            return request;
        }
        Task.Run(() =>
        {
            object? prepared = null;
            Exception? failure = null;
            try { prepared = Prepare(i); }
            catch (Exception e) { failure = e; }
            MainThreadContext.Instance.Post(_ =>
            {
                if (failure is not null)
                {
                    PlatformLog.Error($"The asset \"{m_Manifest.Assets[i].Name}\" of the bundle \"{Name}\" cannot be read: {failure.Message}");
                    request.Complete(null);
                }
                else
                {
                    request.Complete(IsUnloaded ? null : Fits(PlatformObject.Exists(m_Loaded[i]) ? m_Loaded[i] : Finish(i, prepared), type));
                }
            }, null);
        });
        return request;
    }

    // Reads the data and runs the kind's first step; any thread.
    private object? Prepare(int i)
    {
        var info = m_Manifest.Assets[i];
        var kind = AssetKinds.Find(info.Kind) ?? throw new InvalidDataException($"the asset kind \"{info.Kind}\" is not known");
        byte[] data = [];
        if (info.File.Length > 0)
        {
            lock (m_Lock)
            {
                var archive = m_Archive ?? throw new IOException("the bundle was unloaded");
                var entry = archive.GetEntry(info.File) ?? throw new InvalidDataException($"the archive has no entry \"{info.File}\"");
                data = ReadEntry(entry, MaxAssetBytes);
            }
        }
        return kind.Prepare(info, data);
    }

    // Makes and keeps the object; main thread.
    private PlatformObject? Finish(int i, object? prepared)
    {
        var info = m_Manifest.Assets[i];
        var kind = AssetKinds.Find(info.Kind);
        if (kind is null) return null;
        PlatformObject? asset;
        try
        {
            asset = kind.Create(this, info, prepared);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidCastException or ArgumentException or InvalidOperationException)
        {
            PlatformLog.Error($"The asset \"{info.Name}\" of the bundle \"{Name}\" cannot be made: {e.Message}");
            return null;
        }
        m_Loaded[i] = asset;
        return asset;
    }

    /// <summary>Reads an entry in full, trusting its announced length only up to <paramref name="max"/> and checking the real length against it.</summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, long max)
    {
        long length = entry.Length;
        if (length < 0 || length > max) throw new InvalidDataException($"the entry \"{entry.FullName}\" is larger than {max} bytes");
        var data = new byte[length];
        using var stream = entry.Open();
        int read = stream.ReadAtLeast(data, data.Length, throwOnEndOfStream: false);
        if (read != data.Length || stream.ReadByte() >= 0) throw new InvalidDataException($"the entry \"{entry.FullName}\" is not as long as the archive says");
        return data;
    }

    /// <summary>Builds a template under the bundle's inactive holder; references to assets are looked up in this bundle or in the open bundle they name.</summary>
    internal SceneObject BuildTemplate(TemplateNode template)
    {
        if (!PlatformObject.Exists(m_Holder))
        {
            m_Holder = new SceneObject("__Bundle " + Name);
            m_Holder.SetActive(false);
            Scenes.KeepAcrossLoads(m_Holder);
        }
        return TemplateBuilder.Build(template, m_Holder!.Transform, Name, FindReferencedAsset);
    }

    /// <summary>Makes a data asset of a registered type and sets its fields; references to assets are looked up as a template's are.</summary>
    internal DataAsset? BuildData(BundleAssetInfo info, (string Type, JsonElement Fields) parsed)
    {
        var type = DataAssetTypes.Find(parsed.Type);
        if (type is null)
        {
            PlatformLog.Error($"The data asset \"{info.Name}\" of the bundle \"{Name}\" has the type \"{parsed.Type}\", which is not registered.");
            return null;
        }
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = info.ShortName;
        if (parsed.Fields.ValueKind == JsonValueKind.Object)
        {
            var source = Name + ":" + info.Name;
            SerializedFields.Apply(asset, parsed.Fields, ResolveDataReference,
                message => PlatformLog.Warning($"Data asset {message}"), source);
        }
        return asset;
    }

    /// <summary>Makes an animator controller; its behaviours' references to assets are looked up as a data asset's are.</summary>
    internal Animation.AnimatorController BuildController(BundleAssetInfo info, JsonElement document)
    {
        return AnimatorControllerReader.Build(document, info.ShortName, ResolveDataReference,
            message => PlatformLog.Warning($"Animator controller {Name}:{message}"));
    }

    private object? ResolveDataReference(JsonElement reference, Type wanted)
    {
        if (!reference.TryGetProperty("asset", out var a) || a.ValueKind != JsonValueKind.String) return null;
        var bundle = reference.TryGetProperty("bundle", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString()! : "";
        return FindReferencedAsset(bundle, a.GetString()!, wanted);
    }

    private PlatformObject? FindReferencedAsset(string bundle, string asset, Type type)
    {
        var owner = bundle.Length == 0 || string.Equals(bundle, Name, StringComparison.OrdinalIgnoreCase) ? this : FindOpen(bundle);
        if (owner is null)
        {
            PlatformLog.Warning($"The bundle \"{Name}\" refers to \"{asset}\" in the bundle \"{bundle}\", which is not open.");
            return null;
        }
        var found = owner.LoadAsset(asset, type);
        if (found is null) PlatformLog.Warning($"The bundle \"{Name}\" refers to the {type.Name} \"{asset}\", which \"{owner.Name}\" does not hold.");
        return found;
    }

    // ---- unloading ----

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> also destroys every object loaded from it.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        lock (s_Open)
            if (s_Open.TryGetValue(Name, out var open) && ReferenceEquals(open, this)) s_Open.Remove(Name);
        Close();
        if (!unloadAllLoadedObjects) return;
        for (int i = 0; i < m_Loaded.Length; i++)
        {
            // Templates go with their holder below.
            if (m_Loaded[i] is not SceneObject) PlatformObject.DestroyImmediate(m_Loaded[i]);
            m_Loaded[i] = null;
        }
        if (PlatformObject.Exists(m_Holder)) PlatformObject.DestroyImmediate(m_Holder);
        m_Holder = null;
    }

    /// <summary>Unloads every open bundle.</summary>
    public static void UnloadAllBundles(bool unloadAllLoadedObjects)
    {
        foreach (var bundle in OpenBundles) bundle.Unload(unloadAllLoadedObjects);
    }

    private void Close()
    {
        lock (m_Lock)
        {
            m_Archive?.Dispose();
            m_Archive = null;
            if (m_OwnsStream) m_Stream?.Dispose();
            m_Stream = null;
        }
    }

    public override string ToString() => $"Bundle {Name}";
}
