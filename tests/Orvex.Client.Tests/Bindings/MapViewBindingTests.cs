/*
 * Drives a tile view from a script and checks that script functions installed as static loading
 * hooks supply the scene objects it shows. The constructor sets the main-thread context, registers
 * the wrappers and readies the delegate factory, which the script needs when it assigns functions
 * to the hooks. The test hands over a view, lets the script load and hide it, then checks the
 * outcome from C# and through script globals.
 */
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.Bindings;

/// <summary>Scripts driving tile views through their wrappers, with loading hooks made from script functions.</summary>
[Collection("Statics")]
public sealed class MapViewBindingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Script m_Script = new();

    public MapViewBindingTests()
    {
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        MainThreadUtility.Init();
        m_Script.PushAssembly(typeof(ScriptClassManager).Assembly);
        m_Script.PushAssembly(typeof(App).Assembly);
        ScriptClassManager.Initialize(m_Script);
        DelegateFactory.Initialize();
    }

    public void Dispose()
    {
        // The hooks are static and hold functions of this test's engine, so if left set they would
        // be called for views in later tests.
        TileData.SyncLoadResource = null;
        TileDataSprite.SyncLoadHideResource = null;
        MainThreadUtility.MainSynchronizationContext = null;
        MainThreadUtility.MainTheradId = 0;
        m_Host.Dispose();
    }

    private ScriptValue Run(string code) => m_Script.LoadString("main", code, null);

    [Fact]
    public void AScriptInstallsTheLoadingHooksAndDrivesASpriteView()
    {
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(TileDataSprite)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(TileDataSkeletal)));
        var view = new SceneObject("house").AddComponent<TileDataSprite>();
        view.modelParent = new SceneObject("model");
        m_Script.SetGlobal("view", ScriptValue.CreateValue(view));
        Run("""
            var TileData = importType("TileData")
            var TileDataSprite = importType("TileDataSprite")
            var SceneObject = importType("Platform.SceneObject")
            var SpriteRenderer = importType("Platform.Rendering.SpriteRenderer")
            asked = ""
            TileData.SyncLoadResource = function(v, name) {
                asked = asked + name + ";"
                var obj = SceneObject(name)
                obj.AddComponent(SpriteRenderer)
                return obj
            }
            TileDataSprite.SyncLoadHideResource = function(v, name) { return SceneObject("hide " + name) }
            view.invisibleType = 1
            view.resourceName = "house"
            view.hideResourceName = "stump"
            view.SetData("z", "h1", 3, 4)
            view.InitResource(true)
            view.hide = true
            """);
        Assert.Equal("house;", Run("return asked").ToString());
        Assert.Equal(TileResourceStatus.Done, view.resourceStatus);
        Assert.Equal("hide stump", view.invisibleSceneObject!.Name);
        Assert.Equal((TileData.LayerHideMode, TileData.LayerTerrain), (view.displaySceneObject!.Layer, view.invisibleSceneObject.Layer));
        Assert.Equal(("h1", 3, 4), (view.id, view.x, view.y));
        Assert.Equal("root_bounding", Run("return importType(\"TileDataSkeletal\").RootBoundingSlotName").ToString());
    }
}
