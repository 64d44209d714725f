/*
 * Packs the sample content and small trees written by the tests, then opens the resulting bundles,
 * lists and settings the way the client does. Under the output folder, packaged/ holds bundles
 * under their bundle names, server/ holds copies under names made of name, size and md5, and
 * builtin/ holds the settings as JSON. Lists and manifests tie these together, so the tests check
 * files against list entries and references against loaded objects. Loaded bundles, paths and
 * tables are static state, which Dispose and the mounting test's finally block clear or put back.
 */
using System.Numerics;
using System.Text;
using Orvex.Client.Tests.Framework;
using Orvex.Packer;
using Orvex.Resource;
using Orvex.TestSupport;
using Platform;
using Platform.Assets;
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.Content;

[Collection("Statics")]
public sealed class PackerTests : IDisposable
{
    private static readonly string s_Content = Path.Combine(FindRepository(), "content");
    /// <summary>
    /// No test steps the host; it is held for its lifetime, from before the test body until
    /// Dispose.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly TempFolder m_Out = new();

    public void Dispose()
    {
        // Bundles are tracked statically and several tests open ones of the same name, so they
        // must go before the next test. They are unloaded first, while the host and the folder
        // they were loaded from still exist.
        Bundle.UnloadAllBundles(true);
        m_Host.Dispose();
        m_Out.Dispose();
    }

    private static string FindRepository() => RepositoryRoot.Find();

    [Fact]
    public void TheSampleContentPacksIntoBundlesListsAndSettings()
    {
        var result = ContentPacker.Pack(s_Content, m_Out.Path);
        // Two of these do not come from folders under bundles/: assetbundles.bundle holds the
        // manifest and blueprints.bundle the data tables. The patch has a manifest bundle of its
        // own under the same name.
        Assert.Equal(["actor.bundle", "assetbundles.bundle", "blueprints.bundle", "datatable.bundle", "effect.bundle", "island.bundle", "maps.bundle", "npc.bundle", "props.bundle", "sky.bundle", "sounds.bundle", "ui.bundle"], result.Packaged);
        Assert.Equal(["web/flag.bundle"], result.Web);
        Assert.Equal(["assetbundles.bundle", "ui.bundle"], result.Patches["p1"]);
        // The entry scripts travel in the data-table set, where the script host asks for them.
        var blueprints = Bundle.LoadFromFile(m_Out["packaged/AssetBundles/assetbundles/blueprints.bundle"])!;
        // The script is looked up by its full lower-case path, not by a bare name as "manifest" is
        // below.
        Assert.Contains("function Start(restart)", blueprints.LoadAsset<TextAsset>("assets/assetbundles/assetbundles/blueprints/scripts/start.orv.bytes")!.Text);

        var abInfo = JsonUtil.FromJson<ABInfo>(File.ReadAllText(m_Out["builtin/ABInfo.json"]));
        Assert.Equal(("AssetBundles", ".bundle", "assetbundles"), (abInfo.StreamingPath, abInfo.Expansion, abInfo.ManifestName));
        var package = JsonUtil.FromJson<FileList>(File.ReadAllText(m_Out["builtin/AssetBundles.json"]));
        Assert.Equal("20261227-120000", package.BuildID);
        var server = AssetsLoader.ReadFileList<QZFileList>(m_Out["server/assetbundles"] + "/");
        Assert.Equal(package.Assets.Keys, server.Assets.Keys);
        foreach (var (name, asset) in server.Assets)
        {
            // The server copy is stored under its stored name, the packaged one under its bundle name.
            Assert.True(asset.IsSame(m_Out["server/assetbundles/" + asset.GetName(name)]));
            Assert.True(asset.IsSame(m_Out["packaged/AssetBundles/assetbundles/" + name]));
        }

        var manifestBundle = Bundle.LoadFromFile(m_Out["packaged/AssetBundles/assetbundles/assetbundles.bundle"])!;
        var manifest = manifestBundle.LoadAsset<ContentManifest>("manifest")!;
        Assert.Equal(["web/flag.bundle"], manifest.GetAllDependencies("ui.bundle"));
        // The manifest names neither itself nor the data tables, but it does name the web bundle.
        // From the 12 packaged names, taking away 2 and adding 1 leaves these 11.
        Assert.Equal(["actor.bundle", "datatable.bundle", "effect.bundle", "island.bundle", "maps.bundle", "npc.bundle", "props.bundle", "sky.bundle", "sounds.bundle", "ui.bundle", "web/flag.bundle"], manifest.GetAllAssetBundles());

        // The web bundle is served, and packaged outside the list where an unregistered dependency is looked for.
        Assert.Equal(File.ReadAllBytes(m_Out["server/web/web/flag.bundle"]), File.ReadAllBytes(m_Out["packaged/AssetBundles/assetbundles/web/flag.bundle"]));
        Assert.DoesNotContain("web/flag.bundle", package.Assets.Keys);
        // Loaded before the island is instantiated, because the island's Flag child refers to a
        // sprite in this bundle. It comes from the server's folder, yet the reference in the ui
        // bundle must still resolve to it.
        var flag = Bundle.LoadFromFile(m_Out["server/web/web/flag.bundle"])!;
        var ui = Bundle.LoadFromFile(m_Out["packaged/AssetBundles/assetbundles/ui.bundle"])!;
        Assert.Contains("欢迎来到小岛", ui.LoadAsset<TextAsset>("hello")!.Text);
        var logo = ui.LoadAsset<Sprite>("logo")!;
        Assert.Equal((64, 64, 100f), (logo.Texture.Width, logo.Texture.Height, logo.PixelsPerUnit));

        var island = PlatformObject.Instantiate(ui.LoadAsset<SceneObject>("island")!);
        // Instantiate copies the scene object but must share its assets, so the test asks for the
        // same sprite object and not merely an equal one.
        Assert.Same(logo, island.GetComponent<SpriteRenderer>()!.Sprite);
        var flagRenderer = island.Transform.Find("Flag")!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(flag.LoadAsset<Sprite>("flag"), flagRenderer.Sprite);
        // The flag has 160 pixels per unit where the logo has 100, so these settings are kept for
        // each sprite.
        Assert.Equal((new Vector2(0.5f, 0f), 160f), (flagRenderer.Sprite!.Pivot, flagRenderer.Sprite.PixelsPerUnit));
    }

    [Fact]
    public void TheSampleContentMountsWithItsTablesAndPatch()
    {
        ContentPacker.Pack(s_Content, m_Out.Path);
        // Both paths are read before Mount, which changes the streaming path, so that the finally
        // block can put the old values back.
        var streaming = App.StreamingAssetsPath;
        var data = ResourceConst.PersistentDataPath;
        using var folder = new TempFolder();
        try
        {
            PackagedContent.Mount(m_Out.Path);
            // The persistent folder is new and empty, so what loads below comes from the mounted
            // package and not from earlier downloads.
            ResourceConst.PersistentDataPath = folder.Path + "/";
            // The manager and the common data may still hold content from an earlier test. They
            // are dropped after the paths are set, so that the next use of Instance reads from the
            // new places.
            ResourceManager.Reset();
            ClientCommonData.Unload();
            Assert.Equal("小岛", ClientCommonData.Instance.GetConfig("IslandName"));
            Assert.Equal("ui/logo.png", TGameData<NPCData>.GetData(1)!.GetFacePath("normal"));
            Assert.Contains("p1", ResourceManager.Instance.LoadString("p1", "ui", "hello"));
            Assert.Contains("小岛", Encoding.UTF8.GetString(ResourceManager.Instance.LoadBlueprints("islands.json")!));
            Assert.Equal("1.0.0 - 1.1", new VersionData("1.0.0").getFullVersion());

            // Entering the game reloads every table but the tile masks, which load once.
            CSFacade.ReloadData();
            // Taken between two reloads: the same files give equal contents, so only the
            // references can tell a table that was loaded again from one that was kept.
            var (npcs, masks) = (TGameData<NPCData>.s_DataDict, TGameData<TileMaskData>.s_DataDict);
            Assert.NotNull(TGameData<Actor2DData>.s_DataDict);
            Assert.NotNull(TGameData<EffectData>.s_DataDict);
            CSFacade.ReloadData();
            Assert.NotSame(npcs, TGameData<NPCData>.s_DataDict);
            Assert.Same(masks, TGameData<TileMaskData>.s_DataDict);
            Assert.Equal("ui/logo.png", TGameData<NPCData>.GetData(1)!.GetFacePath("normal"));

            // The facade's lookups over the same tables.
            Assert.Equal(("小岛", ""), (CSFacade.GetConfig("IslandName"), CSFacade.GetConfig("nope")));
            // The size does not come from the texture, which is 64 wide: NPC 1 gives 256 by 256
            // even with the face name in capitals, while the unknown NPC 99 falls back to 300 by
            // 300.
            Assert.Equal((new Vector2(256, 256), new Vector2(300, 300)), (CSFacade.GetNPCFaceSize(1, "NORMAL"), CSFacade.GetNPCFaceSize(99, "normal")));
            Assert.Equal(64, CSFacade.GetNPCFace(1, "normal")!.Width);
            // A missing face gives the shared white texture, so a caller has something to draw and
            // need not test for null.
            Assert.Same(UIDrawContext.White, CSFacade.GetNPCFace(99, "normal"));
            Assert.Equal(CSFacade.c_DefaultActorResourceID, CSFacade.GetActor2DID("nobody"));
            // A null name is handled like an unknown one and gives the default resource.
            Assert.Equal(CSFacade.c_DefaultActorResourceID, CSFacade.GetActor3DID(null!));
        }
        finally
        {
            // These statics outlive the test and hold data from folders about to be deleted.
            // Without this, the next test in the collection could be served from this package.
            ClientCommonData.Unload();
            TGameData<NPCData>.Unload();
            ResourceManager.Reset();
            App.StreamingAssetsPath = streaming;
            ResourceConst.PersistentDataPath = data;
        }
    }

    [Fact]
    public void EveryKindPacksAndLoads()
    {
        // Each string is a path, an equals sign and the file's text. The atlas rectangles are x,
        // y, width and height, so "right" at [2,0,2,4] must load as Rect(2, 0, 2, 4).
        using var content = new TempFolder().With(
            "content.json={\"ID\":\"assetbundles\",\"BuildID\":\"1\"}",
            "bundles/all/bundle.json={\"sprites\":{\"sheet.png\":{\"point\":true,\"atlas\":{\"left\":[0,0,2,4],\"right\":[2,0,2,4]}}}}",
            "bundles/all/notes.txt=text",
            "bundles/all/table.bytes=bytes",
            "bundles/all/body.ttf=font",
            "bundles/all/hero.skel={\"bones\":[]}",
            "bundles/all/hero.controller={\"layers\":[{\"name\":\"Base\",\"states\":[{\"name\":\"idle\",\"loop\":true}]}]}",
            "bundles/all/box.prefab={\"name\":\"Box\",\"components\":[{\"type\":\"SpriteRenderer\",\"fields\":{\"Sprite\":{\"asset\":\"right\"}}}]}",
            "blueprints/items.bytes=table");
        // 4 by 4 pixels, so that the two atlas parts, each 2 wide and 4 high, cover the sheet
        // exactly.
        var sheet = new Texture2D(4, 4);
        sheet.Fill(Color.Green);
        File.WriteAllBytes(content["bundles/all/sheet.png"], sheet.EncodeToPng());
        // The audio files are real ones from the sample content, since the packer refuses a file
        // that only begins like a sound, such as click.wav holding just "RIFF".
        File.Copy(Path.Combine(s_Content, "bundles/sounds/click.wav"), content["bundles/all/click.wav"]);
        File.Copy(Path.Combine(s_Content, "bundles/sounds/music.ogg"), content["bundles/all/music.ogg"]);

        var result = ContentPacker.Pack(content.Path, m_Out.Path);
        Assert.Equal(["all.bundle", "assetbundles.bundle", "blueprints.bundle"], result.Packaged);
        var all = Bundle.LoadFromFile(m_Out["packaged/AssetBundles/assetbundles/all.bundle"])!;
        Assert.True(all.LoadAsset<Texture2D>("sheet")!.PointFilter);
        Assert.Equal(new Rect(2, 0, 2, 4), all.LoadAsset<Sprite>("right")!.Rect);
        Assert.Equal("text", all.LoadAsset<TextAsset>("notes")!.Text);
        Assert.Equal("bytes", all.LoadAsset<TextAsset>("table")!.Text);
        Assert.Equal(AudioFormat.Ogg, all.LoadAsset<AudioClip>("music")!.Format);
        Assert.Equal(AudioFormat.Wav, all.LoadAsset<AudioClip>("click")!.Format);
        Assert.Equal("ttf", all.LoadAsset<FontData>("body")!.Format);
        // hero.skel and hero.controller share the bare name "hero"; the type asked for decides
        // which one is returned, here and on the next line.
        Assert.Equal("{\"bones\":[]}", all.LoadAsset<TextAsset>("hero")!.Text);
        Assert.True(all.LoadAsset<Platform.Animation.AnimatorController>("hero")!.Layers[0].FindState("idle")!.IsLooping);
        // The prefab names its sprite only as "right". Loading must turn that into the very object
        // that a direct load of the sprite returns.
        Assert.Same(all.LoadAsset<Sprite>("right"), all.LoadAsset<SceneObject>("box")!.GetComponent<SpriteRenderer>()!.Sprite);

        // The data tables: each file in the bundle by its path, the bundle's own list, and the server's copy.
        var blueprints = Bundle.LoadFromFile(m_Out["packaged/AssetBundles/assetbundles/blueprints.bundle"])!;
        Assert.Equal("table", blueprints.LoadAsset<TextAsset>(ContentPacker.BlueprintsPrefix + "items.bytes")!.Text);
        var list = JsonUtil.FromJson<QZFileList>(blueprints.LoadAsset<TextAsset>("BlueprintsFileList")!.Text);
        // The list inside the bundle is keyed by the path below blueprints/, without the prefix
        // used to load the asset, and "table" is 5 bytes long.
        Assert.Equal(5, list.Assets["items.bytes"].size);
        var server = AssetsLoader.ReadFileList<QZFileList>(m_Out["server/blueprints"] + "/");
        // ABInfo describes the blueprints bundle as a whole, where Assets describes the files
        // within it. The server's copy is therefore found by the name built from ABInfo.
        Assert.True(server.ABInfo!.IsSame(m_Out["server/blueprints/" + server.ABInfo.GetName("blueprints.bundle")]));
    }

    [Fact]
    public void PatchesPackAsSetsOfTheirOwnAndDataAssetsAsData()
    {
        // The patch has no content.json of its own, and its ui bundle names its dependency as
        // plain "common", without prefix or extension.
        using var content = new TempFolder().With(
            "content.json={\"ID\":\"assetbundles\",\"BuildID\":\"2\",\"Version\":\"3\"}",
            "bundles/datatable/bundle.json={}",
            "bundles/datatable/sunset.asset={\"type\":\"RichTextGradient\",\"fields\":{\"TopLeft\":\"#FF0000FF\"}}",
            "patches/p1/bundles/common/bundle.json={}",
            "patches/p1/bundles/common/note.txt=note",
            "patches/p1/bundles/ui/bundle.json={\"dependencies\":[\"common\"]}",
            "patches/p1/bundles/ui/title.txt=patch");
        var result = ContentPacker.Pack(content.Path, m_Out.Path);
        Assert.Equal(["assetbundles.bundle", "common.bundle", "ui.bundle"], result.Patches["p1"]);

        var abInfo = JsonUtil.FromJson<ABInfo>(File.ReadAllText(m_Out["builtin/ABInfo.json"]));
        var list = abInfo.FixedPatchInfos["p1"];
        // The ID is made from the patch's folder, while the build and version are those of the
        // content.json at the top.
        Assert.Equal(("patches/p1", "2", "3"), (list.ID, list.BuildID, list.Version));
        // Sorted first, so the test does not depend on the order in which the map gives its keys.
        Assert.Equal(["assetbundles.bundle", "common.bundle", "ui.bundle"], list.Assets.Keys.Order());
        foreach (var (name, asset) in list.Assets)
        {
            Assert.True(asset.IsSame(m_Out["packaged/AssetBundles/patches/p1/" + name]));
            Assert.True(asset.IsSame(m_Out["server/patches/p1/" + asset.GetName(name)]));
        }
        // Inside the patch, bundles open under names with its prefix, so they never meet the main set's.
        var ui = Bundle.LoadFromFile(m_Out["packaged/AssetBundles/patches/p1/ui.bundle"])!;
        Assert.Equal("patches/p1/ui.bundle", ui.Name);
        var manifest = Bundle.LoadFromFile(m_Out["packaged/AssetBundles/patches/p1/assetbundles.bundle"])!.LoadAsset<ContentManifest>("manifest")!;
        // "common" from bundle.json has become "patches/p1/common.bundle", which matches the
        // prefixed name that the bundle opens under.
        Assert.Equal(["patches/p1/common.bundle"], manifest.GetAllDependencies("patches/p1/ui.bundle"));

        var data = Bundle.LoadFromFile(m_Out["packaged/AssetBundles/assetbundles/datatable.bundle"])!;
        // "#FF0000FF" is red, green, blue and alpha in pairs of hex digits: full red, nothing of
        // green or blue, and opaque.
        Assert.Equal(Color.Red, data.LoadAsset<Platform.RichText.RichTextGradient>("sunset")!.TopLeft);
    }

    /// <summary>
    /// The cases are a patch folder with a capital letter, a data asset without a type, and a field
    /// that refers to an asset no bundle holds. The second must name the offending file in its
    /// message.
    /// </summary>
    [Theory]
    [InlineData("patches/P1/bundles/a/bundle.json={}", "lower-case path segment")]
    [InlineData("bundles/a/t.asset={\"fields\":{}}", "t.asset")]
    [InlineData("bundles/a/t.asset={\"type\":\"RichTextGradient\",\"fields\":{\"TopLeft\":{\"asset\":\"none\"}}}", "does not hold")]
    public void BadPatchesAndDataAreRefused(string file, string message)
    {
        using var content = new TempFolder().With("bundles/a/bundle.json={}", file);
        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(content.Path, m_Out.Path));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void TheSameContentPacksToTheSameBytes()
    {
        using var second = new TempFolder();
        ContentPacker.Pack(s_Content, m_Out.Path);
        ContentPacker.Pack(s_Content, second.Path);
        var files = m_Out.Listing();
        // The listings are compared first, so a missing or extra file fails here, before the loop
        // compares contents. Equal bytes matter because the md5 is part of the lists and stored
        // names: one changed byte would give unchanged content a new name.
        Assert.Equal(files, second.Listing());
        foreach (var file in files) Assert.Equal(File.ReadAllBytes(m_Out[file]), File.ReadAllBytes(second[file]));
    }

    [Theory]
    [InlineData("bundles/a/x.psd=?", "is not a kind of asset")]
    [InlineData("bundles/loose.txt=?", "is in no bundle")]
    [InlineData("bundles/a/t.prefab={\"name\":\"T\",\"components\":[{\"type\":\"SpriteRenderer\",\"fields\":{\"Sprite\":{\"asset\":\"nothing\"}}}]}", "does not hold")]
    [InlineData("bundles/a/t.prefab={\"name\":\"T\",\"children\":5}", "is not a list")]
    [InlineData("bundles/a/bundle.json={\"wrong\":1}", "bundle.json")]
    [InlineData("bundles/a/click.wav=RIFF", "click.wav")]
    [InlineData("bundles/a/p.controller={\"layers\":[{\"states\":[]}]}", "p.controller")]
    public void BadContentIsRefusedWithTheFileNamed(string file, string message)
    {
        // In the case that gives bundles/a/bundle.json again, the later text replaces the empty
        // object, which is what makes that pack fail.
        using var content = new TempFolder().With("bundles/a/bundle.json={}", file);
        // Assert.Throws takes exactly PackException, so errors from reading JSON or audio must
        // reach the caller as that type, with the file in the message.
        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(content.Path, m_Out.Path));
        Assert.Contains(message, error.Message);
    }
}
