/*
 * Follows bundles through their life: opening from memory, file, stream or asynchronously, finding
 * assets by name and type, instantiating templates, and unloading. Most tests open
 * BundleFixture.Ui and compare against the values written there, while a few write small bundles
 * of their own. Failures come back as null plus a log line, so the constructor collects messages
 * in m_Log for the tests to search. Open bundles are found by name across the whole process, so
 * each test must leave none behind.
 */
using System.Numerics;
using Platform;
using Platform.Assets;
using Platform.Audio;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Assets;

public sealed class BundleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// A new name for each test instance, so the folder can be deleted whole afterwards.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "orvex-bundle-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_Log = [];

    public BundleTests()
    {
        ComponentTypes.Register<TemplateProbe>();
        Directory.CreateDirectory(m_Folder);
        // Stored as "Kind: message", which lets a test filter by severity, for instance on the
        // prefix "Error:".
        App.LogMessageReceived += (message, _, kind) => m_Log.Add($"{kind}: {message}");
    }

    public void Dispose()
    {
        // Bundles are closed before the folder is deleted, since a file still held open can block
        // the deletion.
        Bundle.UnloadAllBundles(true);
        m_Host.Dispose();
        Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// Never null only while no other "ui.bundle" is open, because a second one of the same name is
    /// refused.
    /// </summary>
    private Bundle OpenUi() => Bundle.LoadFromMemory(BundleFixture.Ui().ToArray())!;

    [Fact]
    public void EveryKindLoadsFromItsBundle()
    {
        var bundle = OpenUi();
        Assert.Equal("ui.bundle", bundle.Name);
        Assert.Equal(["common.bundle"], bundle.Dependencies);

        // "logo" fits both a texture and a sprite; without a type the texture is expected, which
        // the fixture adds first.
        var texture = Assert.IsType<Texture2D>(bundle.LoadAsset("logo"));
        Assert.Equal(("logo", 8, 4, true), (texture.Name, texture.Width, texture.Height, texture.PointFilter));
        Assert.Equal(Color.Red, texture.GetPixel(1, 1));

        var sprite = bundle.LoadAsset<Sprite>("assets/ui/logo.png")!;
        Assert.Same(texture, sprite.Texture);
        // The manifest entry gives no Rect, so the sprite covers the whole 8 × 4 texture.
        Assert.Equal((new Rect(0, 0, 8, 4), new Vector2(0.5f, 0f), 4f), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit));
        var star = bundle.LoadAsset<Sprite>("atlas/star")!;
        Assert.Equal(("star", new Rect(4, 0, 4, 4)), (star.Name, star.Rect));
        Assert.Same(texture, star.Texture);

        // Lookup ignores case and takes the tail of a path without its extension: "UI/Notes" finds
        // "assets/ui/notes.txt".
        Assert.Equal("notes 笔记", bundle.LoadAsset<TextAsset>("UI/Notes")!.Text);
        var sound = bundle.LoadAsset<AudioClip>("click")!;
        Assert.Equal(("click", AudioFormat.Wav, 1, 8000), (sound.Name, sound.Format, sound.Channels, sound.Frequency));
        Assert.Equal("ttf", bundle.LoadAsset<FontData>("body.ttf")!.Format);
        Assert.Equal("{\"bones\":[]}", bundle.LoadAsset<TextAsset>("hero")!.Text);
        Assert.IsType<SceneObject>(bundle.LoadAsset("panel"));

        // The same object each time; a type no kind makes finds nothing.
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("logo"));
        // The name exists, but no sound goes by it, so the typed lookup gives null instead of an
        // asset of another type.
        Assert.Null(bundle.LoadAsset<AudioClip>("logo"));
        Assert.Null(bundle.LoadAsset("nothing"));
        Assert.True(bundle.Contains("ASSETS/UI/LOGO"));
        // Eight entries but seven names, since the logo's texture and sprite share one.
        Assert.Equal(7, bundle.GetAllAssetNames().Length);
    }

    [Fact]
    public void TemplatesInstantiateWithTheirReferences()
    {
        var bundle = OpenUi();
        // The counter is static and outlives a test, so it starts from zero here.
        TemplateProbe.Started = 0;
        var template = bundle.LoadAsset<SceneObject>("panel")!;
        // Runs a frame in which the template's hooks would fire if it were treated as a live
        // object.
        m_Host.Step();
        Assert.Equal(0, TemplateProbe.Started); // the original never runs hooks

        var copy = PlatformObject.Instantiate(template);
        m_Host.Step();
        Assert.Equal(1, TemplateProbe.Started);
        Assert.Equal(("Panel", 5, new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (copy.Name, copy.Layer, copy.Transform.LocalPosition, copy.Transform.LocalScale));
        var probe = copy.GetComponent<TemplateProbe>()!;
        Assert.Equal((7, 2.5f, "你好", ProbeMode.Busy, 4), (probe.m_Count, probe.Speed, probe.m_Label, probe.m_Mode, probe.Level));
        // The last two hex digits of "#FF000080" are alpha: 80 is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), probe.m_Tint);
        Assert.Equal(new Vector3(1, 0, -1), probe.m_Offset);
        Assert.Equal([1, 2, 3], probe.m_Numbers);
        // Record "b" has no size in the JSON, so it keeps the 300 × 300 it was created with.
        Assert.Equal([("a", new Vector2(10, 20)), ("b", new Vector2(300, 300))], probe.m_Records.Select(r => (r.key, r.size)));
        // The JSON does point m_Callback at object 1, but the field is not one the reader fills,
        // so it stays null and a warning is logged.
        Assert.Null(probe.m_Callback);

        // References inside the template point into the copy; asset references are shared.
        var icon = copy.Transform.Find("Icon")!.SceneObject;
        Assert.Same(icon, probe.m_Target);
        Assert.Same(icon.Transform, probe.m_TargetTransform);
        Assert.Same(icon.GetComponent<SpriteRenderer>(), probe.m_Renderer);
        Assert.False(icon.ActiveSelf);
        // Compared to three decimals because the angle is read back from a stored rotation.
        Assert.Equal(90f, icon.Transform.LocalEulerAngles.Z, 3);
        Assert.Same(bundle.LoadAsset<Sprite>("logo"), probe.m_Icon);
        Assert.Same(bundle.LoadAsset<Sprite>("logo"), icon.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(3, icon.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal("notes 笔记", probe.m_Notes!.Text);

        // What the template names but cannot be made is left out with a warning.
        Assert.Contains(m_Log, l => l.Contains("\"NotRegistered\" is not registered"));
        Assert.Contains(m_Log, l => l.Contains("no field \"m_Missing\""));
        Assert.Contains(m_Log, l => l.Contains("no field \"m_Callback\""));
        Assert.Contains(m_Log, l => l.Contains("no field \"m_RegistrySlot\"")); // the layer's bookkeeping
    }

    [Fact]
    public void ReferencesReachIntoOpenDependencies()
    {
        var common = new BundleWriter("common.bundle");
        common.Add(new BundleAssetInfo { Name = "assets/common/dot.png", Kind = AssetKinds.Texture, File = "dot.png" }, BundleFixture.Png(2, 2, Color.Blue));
        common.Add(new BundleAssetInfo { Name = "assets/common/dot.png", Kind = AssetKinds.Sprite, Texture = "assets/common/dot.png" });
        var ui = new BundleWriter("ui.bundle", ["common.bundle"]);
        ui.Add(new BundleAssetInfo { Name = "dot.prefab", Kind = AssetKinds.Template, File = "dot.prefab" },
            """{"name":"Dot","components":[{"type":"SpriteRenderer","fields":{"Sprite":{"asset":"dot","bundle":"common.bundle"}}}]}"""u8.ToArray());

        var uiBundle = Bundle.LoadFromMemory(ui.ToArray())!;
        // Without its dependency the reference stays empty.
        Assert.Null(uiBundle.LoadAsset<SceneObject>("dot")!.GetComponent<SpriteRenderer>()!.Sprite);
        // Frees the name so the same bytes can be opened again. The template already loaded was
        // built with an empty reference, so a new load is needed to resolve it.
        uiBundle.Unload(true);

        // Opened before the template is loaded, because the reference is looked up among the
        // bundles open at that moment.
        var commonBundle = Bundle.LoadFromMemory(common.ToArray())!;
        uiBundle = Bundle.LoadFromMemory(ui.ToArray())!;
        Assert.Same(commonBundle.LoadAsset<Sprite>("dot"), uiBundle.LoadAsset<SceneObject>("dot")!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void FilesStreamsAndAsyncOpeningGiveTheSameBundle()
    {
        var path = Path.Combine(m_Folder, "ui.bundle");
        File.WriteAllBytes(path, BundleFixture.Ui().ToArray());

        var fromFile = Bundle.LoadFromFile(path)!;
        Assert.Equal("ui.bundle", fromFile.Name);
        // One bundle of a name at a time.
        Assert.Null(Bundle.LoadFromFile(path));
        Assert.Contains(m_Log, l => l.Contains("already open"));
        // Each way of opening uses the same bundle name, so the previous bundle must be unloaded
        // first.
        fromFile.Unload(false);

        using (var stream = File.OpenRead(path))
        {
            var fromStream = Bundle.LoadFromStream(stream)!;
            Assert.NotNull(fromStream.LoadAsset<Texture2D>("logo"));
            fromStream.Unload(false);
            Assert.True(stream.CanRead); // the caller's stream stays the caller's
        }

        var open = Bundle.LoadFromFileAsync(path);
        // Holds even if the file is read quickly, as completion is only seen once the host runs.
        Assert.False(open.IsDone);
        // RunUntil gives false when the ten seconds run out, so a stuck request fails the test
        // instead of hanging it.
        Assert.True(m_Host.RunUntil(() => open.IsDone, TimeSpan.FromSeconds(10)));
        var bundle = open.Bundle!;
        Assert.Same(bundle, Bundle.FindOpen("UI.bundle"));

        // The star has not been loaded from this bundle yet, so this request takes the path that
        // needs frames; the repeat below finds it ready.
        var request = bundle.LoadAssetAsync<Sprite>("star");
        Assert.True(m_Host.RunUntil(() => request.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Same(bundle.LoadAsset<Sprite>("star"), request.Asset);
        // A loaded asset completes at once; a missing one too, with nothing.
        Assert.True(bundle.LoadAssetAsync("star").IsDone);
        var missing = bundle.LoadAssetAsync("nothing");
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void MissingFilesAndDamagedBundlesOpenAsNothing()
    {
        Assert.Null(Bundle.LoadFromFile(Path.Combine(m_Folder, "absent.bundle")));
        Assert.Null(Bundle.LoadFromMemory([1, 2, 3]));
        var open = Bundle.LoadFromFileAsync(Path.Combine(m_Folder, "absent.bundle"));
        Assert.True(m_Host.RunUntil(() => open.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Null(open.Bundle);
        // One error for each failed opening: the absent file, the three stray bytes and the
        // asynchronous try.
        Assert.Equal(3, m_Log.Count(l => l.StartsWith("Error: Unable to open")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadingClosesAndOptionallyDestroys(bool unloadAll)
    {
        var bundle = OpenUi();
        var texture = bundle.LoadAsset<Texture2D>("logo")!;
        var template = bundle.LoadAsset<SceneObject>("panel")!;
        bundle.Unload(unloadAll);

        Assert.True(bundle.IsUnloaded);
        Assert.Null(Bundle.FindOpen("ui.bundle"));
        // With false the loaded objects outlive their bundle and can still be used; with true they
        // are destroyed along with it.
        Assert.Equal(!unloadAll, PlatformObject.Exists(texture));
        Assert.Equal(!unloadAll, PlatformObject.Exists(template));
        // The notes were not loaded before the unload, so this asks the closed bundle for
        // something new: null and a log line, no exception.
        Assert.Null(bundle.LoadAsset("notes"));
        Assert.Contains(m_Log, l => l.Contains("was unloaded"));
        // The name is free again.
        Assert.NotNull(OpenUi());
    }

    [Fact]
    public void WritingIsRepeatable()
    {
        // Two separately built writers must agree byte for byte, so nothing that varies between
        // runs, such as a time stamp, may enter the archive.
        Assert.Equal(BundleFixture.Ui().ToArray(), BundleFixture.Ui().ToArray());
    }

    [Fact]
    public void ContentManifestsListEveryDependencyOnce()
    {
        // The entries form a loop, a to b to d and back to a, so collecting dependencies must
        // remember what it has already visited.
        var manifest = new ContentManifest(new Dictionary<string, string[]>
        {
            ["a.bundle"] = ["b.bundle", "c.bundle"],
            ["b.bundle"] = ["c.bundle", "d.bundle"],
            ["d.bundle"] = ["a.bundle"],
        });
        var read = ContentManifest.Read(manifest.Write());
        // From a come b and c; b adds d, since c is already listed; d leads back to a, which is
        // not counted as its own dependency.
        Assert.Equal(["b.bundle", "c.bundle", "d.bundle"], read.GetAllDependencies("a.bundle"));
        // From b come c and d, then d adds a, whose own b and c bring nothing new.
        Assert.Equal(["c.bundle", "d.bundle", "a.bundle"], read.GetAllDependencies("b.bundle"));
        Assert.Empty(read.GetAllDependencies("x.bundle"));
        // Only bundles with an entry of their own are listed; c appears just as a dependency and
        // is left out.
        Assert.Equal(["a.bundle", "b.bundle", "d.bundle"], read.GetAllAssetBundles());
    }
}
