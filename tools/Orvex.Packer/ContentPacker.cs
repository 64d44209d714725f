using System.Numerics;
using System.Text;
using System.Text.Json;
using Orvex.Resource;
using Platform.Assets;

namespace Orvex.Packer;

/// <summary>
/// Turns a content folder into what the client and the content server use: bundles (every folder
/// under "bundles/" that holds a "bundle.json"), the set's dependency manifest bundle, the package file
/// list and bundle settings as built-in resources, the packaged bundles, and the server's copy of the
/// set under stored names with its "FileList.json". Bundles marked "web" are served for on-demand
/// download and left out of the file lists; the package holds a copy of each outside its list. The
/// same content gives the same bytes.
/// </summary>
public static class ContentPacker
{
    public const string BlueprintsBundle = "blueprints";
    public const string BlueprintsPrefix = "assets/assetbundles/assetbundles/blueprints/";

    /// <summary>What was packed: the main set's packaged and web bundles, and each built-in patch's packaged bundles.</summary>
    public sealed record Result(IReadOnlyList<string> Packaged, IReadOnlyList<string> Web, string Output)
    {
        public IReadOnlyDictionary<string, IReadOnlyList<string>> Patches { get; init; } = new Dictionary<string, IReadOnlyList<string>>();
    }

    private sealed class Source
    {
        /// <summary>The bundle's name inside its set (its file name there, and its list key).</summary>
        public required string Name;
        /// <summary>The name it opens under and its manifest key: the set's prefix and <see cref="Name"/>.</summary>
        public required string FullName;
        public required string Folder;
        public required BundleSettings Settings;
        public readonly List<(string Asset, string File)> Files = [];
        public readonly SortedSet<string> Dependencies = new(StringComparer.Ordinal);
    }

    private sealed record PackedSet(FileList List, IReadOnlyList<string> Packaged, IReadOnlyList<string> Web);

    /// <summary>Packs <paramref name="contentFolder"/> into <paramref name="output"/>, replacing what an earlier run wrote there.</summary>
    public static Result Pack(string contentFolder, string output)
    {
        contentFolder = Path.GetFullPath(contentFolder);
        output = Path.GetFullPath(output);
        if (!Directory.Exists(contentFolder)) throw new PackException($"{contentFolder}: no such content folder");
        var settings = ContentSettings.Read(Path.Combine(contentFolder, "content.json"));
        var patchFolders = FindPatches(contentFolder);

        foreach (var sub in new[] { "builtin", "packaged", "server" })
            if (Directory.Exists(Path.Combine(output, sub))) Directory.Delete(Path.Combine(output, sub), true);

        var blueprints = PackBlueprints(contentFolder, settings, output);
        var main = PackSet(Path.Combine(contentFolder, "bundles"), settings.ID, "", settings, output, blueprints);
        var abInfo = new ABInfo { StreamingPath = settings.StreamingPath, Expansion = settings.Expansion, ManifestName = settings.ManifestName };
        var patches = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (patch, folder) in patchFolders)
        {
            var packed = PackSet(Path.Combine(folder, "bundles"), "patches/" + patch, "patches/" + patch + "/", settings, output, null);
            abInfo.FixedPatchInfos[patch] = packed.List;
            patches[patch] = packed.Packaged;
        }

        Write(Path.Combine(output, "builtin", "AssetBundles.json"), Encoding.UTF8.GetBytes(JsonUtil.ToJson(main.List, JsonType.LibraryJson, false)));
        Write(Path.Combine(output, "builtin", "ABInfo.json"), Encoding.UTF8.GetBytes(JsonUtil.ToJson(abInfo, JsonType.LibraryJson, false)));
        return new Result(main.Packaged, main.Web, output) { Patches = patches };
    }

    // Every folder under "patches/" is a built-in patch of that name; its bundles lie in its own "bundles/".
    private static List<(string Patch, string Folder)> FindPatches(string contentFolder)
    {
        var root = Path.Combine(contentFolder, "patches");
        var patches = new List<(string, string)>();
        if (!Directory.Exists(root)) return patches;
        foreach (var folder in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            if (!ContentPathUtil.IsSafeSegment(name) || name != name.ToLowerInvariant())
                throw new PackException($"{folder}: a patch is named by one lower-case path segment");
            patches.Add((name, folder));
        }
        return patches;
    }

    /// <summary>
    /// Packs one content set, the main set ("assetbundles") or a patch ("patches/" + name, whose bundles
    /// open under names with the prefix "patches/" + name + "/"): its bundles, its dependency manifest
    /// bundle, the packaged copy, the server's copy under stored names with its "FileList.json", and
    /// the web bundles (served, and packaged outside the list).
    /// </summary>
    private static PackedSet PackSet(string bundlesRoot, string set, string prefix, ContentSettings settings, string output, byte[]? blueprints)
    {
        var sources = FindBundles(bundlesRoot, prefix, settings);
        var packagedFolder = Path.Combine(output, "packaged", settings.StreamingPath, set);
        var serverFolder = Path.Combine(output, "server", set);
        var webFolder = Path.Combine(output, "server", "web");

        var assetNames = sources.ToDictionary(s => s.FullName, AssetNames, StringComparer.Ordinal);
        var packaged = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var web = new List<string>();
        foreach (var source in sources)
        {
            var bytes = BuildBundle(source, assetNames);
            if (source.Settings.Web)
            {
                Write(Path.Combine(webFolder, source.FullName), bytes);
                // The package carries a copy outside its file list, where the asset manager looks for a
                // bundle no script registered a web source for: the packaged bundles that depend on it
                // open without a content server, and updates never fetch or install it.
                Write(Path.Combine(packagedFolder, source.Name), bytes);
                web.Add(source.FullName);
            }
            else
            {
                packaged[source.Name] = bytes;
            }
        }

        // The set's dependency manifest, in its own bundle.
        var manifestName = Normalise(settings.ManifestName, settings);
        var manifest = new ContentManifest(sources.Select(s => new KeyValuePair<string, string[]>(s.FullName, [.. s.Dependencies])));
        var manifestBundle = new BundleWriter(prefix + manifestName);
        manifestBundle.Add(new BundleAssetInfo { Name = "manifest", Kind = AssetKinds.Manifest, File = "manifest" }, manifest.Write());
        packaged[manifestName] = manifestBundle.ToArray();
        if (blueprints is not null) packaged[Normalise(BlueprintsBundle, settings)] = blueprints;

        var list = new FileList
        {
            ID = set,
            EngineVersion = settings.EngineVersion,
            BuildID = settings.BuildID,
            BuildTime = settings.BuildTime,
            Version = settings.Version,
        };
        foreach (var (name, bytes) in packaged)
        {
            Write(Path.Combine(packagedFolder, name), bytes);
            var asset = new FileList.Asset { size = bytes.Length, md5 = FileUtil.GetMD5FromBuffer(bytes) };
            list.Assets[name] = asset;
            Write(Path.Combine(serverFolder, asset.GetName(name)), bytes);
        }
        list.UUID = Uuid(list);
        Write(Path.Combine(serverFolder, ResourceConst.FileListName), Encoding.UTF8.GetBytes(JsonUtil.ToJson(Copy<QZFileList>(list), JsonType.LibraryJson, false)));
        return new PackedSet(list, [.. packaged.Keys], web);
    }

    private static List<Source> FindBundles(string root, string prefix, ContentSettings settings)
    {
        var sources = new List<Source>();
        if (!Directory.Exists(root)) return sources;
        var folders = Directory.GetDirectories(root, "*", SearchOption.AllDirectories).Prepend(root)
            .Where(d => File.Exists(Path.Combine(d, "bundle.json"))).Order(StringComparer.Ordinal).ToList();
        foreach (var folder in folders)
        {
            var relative = Relative(root, folder);
            if (relative.Length == 0) throw new PackException($"{folder}: the bundles folder itself cannot be a bundle");
            var name = Normalise(relative, settings);
            sources.Add(new Source { Name = name, FullName = prefix + name, Folder = folder, Settings = BundleSettings.Read(Path.Combine(folder, "bundle.json")) });
        }
        var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var s in sources)
            if (!seen.TryAdd(s.Name, s.Folder)) throw new PackException($"{s.Folder}: the bundle name \"{s.Name}\" is also that of {seen[s.Name]}");
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith('.')) continue;
            // A file belongs to the innermost bundle folder that holds it.
            var owner = sources.Where(s => file.StartsWith(s.Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)).MaxBy(s => s.Folder.Length);
            if (owner is null)
            {
                if (name != "README.md") throw new PackException($"{file}: the file is in no bundle (no bundle.json above it)");
                continue;
            }
            if (name == "bundle.json" && Path.GetDirectoryName(file) == owner.Folder) continue;
            owner.Files.Add(("assets/" + Relative(root, file).ToLowerInvariant(), file));
        }
        foreach (var s in sources)
        {
            foreach (var d in s.Settings.Dependencies) s.Dependencies.Add(prefix + Normalise(d, settings));
            foreach (var image in s.Settings.Sprites.Keys)
                if (!File.Exists(Path.Combine(s.Folder, image))) throw new PackException($"{Path.Combine(s.Folder, "bundle.json")}: no image \"{image}\" for its sprite settings");
        }
        return sources;
    }

    // What a bundle will hold: its files and the named parts of its atlases.
    private static HashSet<string> AssetNames(Source source)
    {
        var names = new HashSet<string>(source.Files.Select(f => f.Asset), StringComparer.OrdinalIgnoreCase);
        foreach (var (image, sprite) in source.Settings.Sprites)
        {
            if (sprite.Atlas is null) continue;
            var asset = source.Files.First(f => f.File == Path.Combine(source.Folder, image)).Asset;
            foreach (var part in sprite.Atlas.Keys) names.Add(asset[..asset.LastIndexOf('/')] + "/" + part.ToLowerInvariant());
        }
        return names;
    }

    private static byte[] BuildBundle(Source source, Dictionary<string, HashSet<string>> assetNames)
    {
        var writer = new BundleWriter(source.FullName);
        foreach (var (asset, file) in source.Files)
        {
            var data = File.ReadAllBytes(file);
            var extension = Path.GetExtension(file).ToLowerInvariant();
            switch (extension)
            {
                case ".png":
                    AddImage(writer, source, asset, file, data);
                    break;
                case ".prefab":
                    CheckTemplate(source, file, data, assetNames);
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Template, File = asset }, data);
                    break;
                case ".txt" or ".json" or ".bytes" or ".csv" or ".xml" or ".orv" or ".ini":
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Text, File = asset }, data);
                    break;
                case ".wav" or ".ogg":
                    Parse(file, () => Platform.Audio.AudioClipInfo.Read(data));
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Sound, File = asset, Format = extension[1..] }, data);
                    break;
                case ".ttf" or ".otf":
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Font, File = asset, Format = extension[1..] }, data);
                    break;
                case ".mesh":
                    Parse(file, () => MeshReader.Parse(data));
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Mesh, File = asset }, data);
                    break;
                case ".mat":
                    Parse(file, () => MaterialReader.Parse(data));
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Material, File = asset }, data);
                    break;
                case ".skel":
                    // Its text, and beside it under the same name the skeleton it shows (with "NAME.atlas.json").
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Skeleton, File = asset }, data);
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.SkeletonData, File = asset });
                    break;
                case ".controller":
                    Parse(file, () => AnimatorControllerReader.Parse(data));
                    CheckReferences(source, file, data, assetNames);
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Controller, File = asset }, data);
                    break;
                case ".asset":
                    CheckData(file, data, source, assetNames);
                    writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Data, File = asset }, data);
                    break;
                default:
                    throw new PackException($"{file}: \"{extension}\" is not a kind of asset the packer knows");
            }
        }
        writer.Dependencies.AddRange(source.Dependencies);
        return writer.ToArray();
    }

    private static void AddImage(BundleWriter writer, Source source, string asset, string file, byte[] data)
    {
        int width, height;
        try
        {
            Platform.Rendering.PngCodec.Decode(data, out width, out height);
        }
        catch (InvalidDataException e)
        {
            throw new PackException($"{file}: {e.Message}");
        }
        var key = Path.GetRelativePath(source.Folder, file).Replace('\\', '/');
        var sprite = source.Settings.Sprites.GetValueOrDefault(key) ?? new BundleSettings.SpriteSettings();
        writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Texture, File = asset, PointFilter = sprite.Point }, data);
        var pivot = sprite.Pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        float ppu = sprite.PixelsPerUnit ?? 100f;
        if (!(ppu > 0)) throw new PackException($"{file}: pixels per unit must be above 0");
        // Every image is a sprite of its own; an atlas adds its named parts beside it.
        writer.Add(new BundleAssetInfo { Name = asset, Kind = AssetKinds.Sprite, Texture = asset, Pivot = pivot, PixelsPerUnit = ppu });
        if (sprite.Atlas is null) return;
        var folder = asset[..asset.LastIndexOf('/')];
        foreach (var (name, r) in sprite.Atlas.OrderBy(a => a.Key, StringComparer.Ordinal))
        {
            if (r.Length != 4 || r[0] < 0 || r[1] < 0 || r[2] <= 0 || r[3] <= 0 || r[0] + r[2] > width || r[1] + r[3] > height)
                throw new PackException($"{file}: the atlas sprite \"{name}\" is not a rectangle inside the {width} x {height} image");
            writer.Add(new BundleAssetInfo
            {
                Name = folder + "/" + name.ToLowerInvariant(),
                Kind = AssetKinds.Sprite,
                Texture = asset,
                Rect = new Platform.Rect(r[0], r[1], r[2], r[3]),
                Pivot = pivot,
                PixelsPerUnit = ppu,
            });
        }
    }

    // A reader's complaint about the file's bytes becomes a packing error naming the file.
    private static void Parse(string file, Action parse)
    {
        try
        {
            parse();
        }
        catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException)
        {
            throw new PackException($"{file}: {e.Message}");
        }
    }

    // A template must parse, and every asset it names must exist where it says.
    private static void CheckTemplate(Source source, string file, byte[] data, Dictionary<string, HashSet<string>> assetNames)
    {
        Parse(file, () => TemplateReader.Parse(data));
        CheckReferences(source, file, data, assetNames);
    }

    // A data asset must parse, and so must every asset it names.
    private static void CheckData(string file, byte[] data, Source source, Dictionary<string, HashSet<string>> assetNames)
    {
        Parse(file, () => DataAssetReader.Parse(data));
        CheckReferences(source, file, data, assetNames);
    }

    // Every {"asset", "bundle"} value must name an asset the content has; other bundles become dependencies.
    private static void CheckReferences(Source source, string file, byte[] data, Dictionary<string, HashSet<string>> assetNames)
    {
        using var document = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 256, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        void Visit(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Visit(item);
            if (e.ValueKind != JsonValueKind.Object) return;
            if (e.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String)
            {
                var bundle = e.TryGetProperty("bundle", out var b) && b.ValueKind == JsonValueKind.String && b.GetString()!.Length > 0 ? b.GetString()! : source.FullName;
                if (!assetNames.TryGetValue(bundle, out var names))
                    throw new PackException($"{file}: it refers to the bundle \"{bundle}\", which the content does not have");
                var name = asset.GetString()!;
                if (!names.Contains(name) && !names.Any(n => n.EndsWith("/" + name, StringComparison.OrdinalIgnoreCase) || Path.ChangeExtension(n, null).EndsWith("/" + name, StringComparison.OrdinalIgnoreCase)))
                    throw new PackException($"{file}: it refers to \"{name}\", which the bundle \"{bundle}\" does not hold");
                if (bundle != source.FullName) source.Dependencies.Add(bundle);
            }
            foreach (var p in e.EnumerateObject()) Visit(p.Value);
        }
        Visit(document.RootElement);
    }

    /// <summary>
    /// The data-table set, when the content has a "blueprints" folder: the packaged bundle "blueprints"
    /// (each file as a text asset, and its list as "BlueprintsFileList") and the server's copy of the
    /// separate files under stored names with their list, which also offers the single bundle.
    /// </summary>
    private static byte[]? PackBlueprints(string contentFolder, ContentSettings settings, string output)
    {
        var folder = Path.Combine(contentFolder, BlueprintsBundle);
        if (!Directory.Exists(folder)) return null;
        var list = new QZFileList { ID = BlueprintsBundle, EngineVersion = settings.EngineVersion, BuildID = settings.BuildID, BuildTime = settings.BuildTime, Version = settings.Version };
        var writer = new BundleWriter(Normalise(BlueprintsBundle, settings));
        var serverFolder = Path.Combine(output, "server", BlueprintsBundle);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Relative(folder, file);
            if (Path.GetFileName(name).StartsWith('.')) continue;
            var data = File.ReadAllBytes(file);
            var asset = new FileList.Asset { size = data.Length, md5 = FileUtil.GetMD5FromBuffer(data) };
            list.Assets[name] = asset;
            writer.Add(new BundleAssetInfo { Name = BlueprintsPrefix + name.ToLowerInvariant(), Kind = AssetKinds.Text, File = BlueprintsPrefix + name.ToLowerInvariant() }, data);
            Write(Path.Combine(serverFolder, asset.GetName(name)), data);
        }
        list.UUID = Uuid(list);
        writer.Add(new BundleAssetInfo { Name = "BlueprintsFileList", Kind = AssetKinds.Text, File = "BlueprintsFileList" }, Encoding.UTF8.GetBytes(JsonUtil.ToJson(list, JsonType.LibraryJson, false)));
        var bundle = writer.ToArray();
        var single = new FileList.Asset { size = bundle.Length, md5 = FileUtil.GetMD5FromBuffer(bundle) };
        Write(Path.Combine(serverFolder, single.GetName(Normalise(BlueprintsBundle, settings))), bundle);
        var serverList = Copy<QZFileList>(list);
        serverList.ABInfo = single;
        Write(Path.Combine(serverFolder, ResourceConst.FileListName), Encoding.UTF8.GetBytes(JsonUtil.ToJson(serverList, JsonType.LibraryJson, false)));
        return bundle;
    }

    private static T Copy<T>(FileList list) where T : FileList => JsonUtil.FromJson<T>(JsonUtil.ToJson(list, JsonType.LibraryJson, false));

    // A content identity from the listed files, so that the same content gives the same list.
    private static string Uuid(FileList list)
    {
        var text = new StringBuilder();
        foreach (var (name, asset) in list.Assets) text.Append(name).Append(':').Append(asset.md5).Append('\n');
        return FileUtil.GetMD5FromString(text.ToString());
    }

    private static string Normalise(string name, ContentSettings settings)
    {
        name = name.ToLowerInvariant();
        return name.EndsWith(settings.Expansion, StringComparison.Ordinal) ? name : name + settings.Expansion;
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/') is "." ? "" : Path.GetRelativePath(root, path).Replace('\\', '/');

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
