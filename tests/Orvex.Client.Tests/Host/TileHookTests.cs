/*
 * Checks the two static loading delegates on TileData, one returning an object at once and one
 * returning a handle. The constructor writes a content folder holding two versions of one prefab,
 * clears both delegates and then starts the host, so whatever the test finds in them was installed
 * by that start.
 */
using Platform;

namespace Orvex.Client.Tests.Host;

/// <summary>The tile views' loading hooks that every start installs: the main content, or the patch a bundle name carries.</summary>
[Collection("Statics")]
public sealed class TileHookTests : IDisposable
{
    private readonly HostStage m_Stage = new();

    public TileHookTests()
    {
        var source = m_Stage.Folder["source"];
        Directory.CreateDirectory(source);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "content.json"), Path.Combine(source, "content.json"));
        Directory.CreateDirectory(Path.Combine(source, "blueprints", "scripts"));
        File.WriteAllText(Path.Combine(source, "blueprints", "scripts", "Start.orv.bytes"), "function Start(restart) { }");
        // Both folders hold a "hut", and only its child's name tells which one was loaded. The
        // view names the patch as patches/p2/maps, without the "bundles" folder that the path on
        // disk has.
        foreach (var (folder, child) in new[] { ("bundles/maps", "Main"), ("patches/p2/bundles/maps", "Patched") })
        {
            var bundle = Path.Combine(source, folder);
            Directory.CreateDirectory(bundle);
            File.WriteAllText(Path.Combine(bundle, "bundle.json"), "{}");
            // With two dollar signs only {{child}} is filled in, and single braces stay literal
            // JSON.
            File.WriteAllText(Path.Combine(bundle, "hut.prefab"), $$"""{ "name": "hut", "children": [ { "name": "{{child}}" } ] }""");
            File.WriteAllText(Path.Combine(bundle, "note.txt"), "not a scene object");
        }
        TileData.SyncLoadResource = null;
        TileData.AsyncLoadResource = null;
        m_Stage.WithContent(source).Start();
    }

    public void Dispose()
    {
        TileData.SyncLoadResource = null;
        TileData.AsyncLoadResource = null;
        m_Stage.Dispose();
    }

    [Theory]
    [InlineData("maps", "Main")]
    [InlineData("patches/p2/maps", "Patched")]
    public void TheHooksLoadFromTheBundleOrThePatchTheViewNames(string bundle, string child)
    {
        var view = new SceneObject("View").AddComponent<TileDataSprite>();
        view.assetBundleName = bundle;

        var made = TileData.SyncLoadResource!(view, "hut");
        Assert.NotNull(made!.Transform.Find(child));
        // A text is no display object.
        Assert.Null(TileData.SyncLoadResource(view, "note"));

        var handle = TileData.AsyncLoadResource!(view, "hut")!;
        // The handle completes while the host runs, so frames are pumped for up to five seconds
        // before asset is read.
        Assert.True(m_Stage.Host.RunUntil(() => handle.isDone, TimeSpan.FromSeconds(5)));
        Assert.NotNull(((SceneObject)handle.asset!).Transform.Find(child));
        Assert.Empty(m_Stage.Errors);
    }
}
