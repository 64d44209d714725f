/*
 * Drives tile views from InitResource through loading to their finished state, then changes hide,
 * selected, colour, light and animation on them. The constructor points the static load hooks at a
 * dictionary of templates and logs each request, so a test registers its templates first, makes a
 * view, and compares the log and the resulting objects. Asynchronous loads finish over frames
 * stepped on the headless host. Hooks and light settings are static, and Dispose returns them to
 * fixed values.
 */
using System.Numerics;
using Orvex.Client.Tests.Framework;
using Orvex.Resource;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Skeletal;
using PColor = Platform.Color;

namespace Orvex.Client.Tests.World.Views;

/// <summary>Sprite and skeletal tile views loaded through hooks like the host's, over headless frames.</summary>
[Collection("Statics")]
public sealed class TileViewTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// One line for each call of the two general load hooks, in order, so tests can check how many
    /// loads ran, which kind they were and what came first.
    /// </summary>
    private readonly List<string> m_Loads = [];
    /// <summary>
    /// What the hooks can find, by resource name. A name not in here stands for a resource that
    /// cannot be loaded.
    /// </summary>
    private readonly Dictionary<string, SceneObject> m_Templates = [];

    public TileViewTests()
    {
        // The two hooks differ in what they hand over: this one returns a fresh instance, while
        // the asynchronous one yields the template itself and leaves the instantiating to the
        // view.
        TileData.SyncLoadResource = (view, name) =>
        {
            m_Loads.Add("sync " + view.assetBundleName + "/" + name);
            return m_Templates.TryGetValue(name, out var t) ? PlatformObject.Instantiate(t) : null;
        };
        TileData.AsyncLoadResource = (view, name) =>
        {
            m_Loads.Add("async " + view.assetBundleName + "/" + name);
            // The handle is returned even for an unknown name; its asset is then null once it is
            // done.
            return new Pending(m_Templates.GetValueOrDefault(name), 3);
        };
    }

    public void Dispose()
    {
        // These are statics that outlive the test. A hook left in place would keep logging into
        // this instance's list and serving its templates.
        TileData.SyncLoadResource = null;
        TileData.AsyncLoadResource = null;
        TileDataSprite.SyncLoadHideResource = null;
        TileDataSprite.AsyncLoadHideResource = null;
        TileData.LoadResourceAsync = true;
        TileData.UseLight = false;
        TileData.UseNewLight = false;
        TileData.SkeletalDiffuse = null;
        TileData.SpriteDiffuse = null;
        m_Host.Dispose();
    }

    /// <summary>A load that finishes after a number of frames.</summary>
    private sealed class Pending(object? loaded, int frames) : IAssetBundleLoaderAsync
    {
        private int m_Frames = frames;

        /// <summary>
        /// With 3 frames the calls return true, true and false; the third brings the counter to 0
        /// and the load is done.
        /// </summary>
        public override bool MoveNext() => --m_Frames > 0;

        /// <summary>
        /// Reads the counter without moving it, so asking for the state does not bring the end
        /// nearer.
        /// </summary>
        public override bool isDone => m_Frames <= 0;

        public override float progress => isDone ? 1f : 0f;

        /// <summary>
        /// Null until the load is done, so a view that reads the asset too early gets nothing.
        /// </summary>
        public override object? asset => isDone ? loaded : null;
    }

    // Templates wait, active themselves, under an inactive holder, as a bundle keeps them.
    private SceneObject? m_Holder;

    private SceneObject Template(string name, Action<SceneObject>? build = null)
    {
        // The holder is made on first use and shared by the templates of one test.
        if (m_Holder is null)
        {
            m_Holder = new SceneObject("templates");
            m_Holder.SetActive(false);
        }
        var obj = new SceneObject(name);
        // Parented before its components are added, so the template is already inactive in the
        // scene while it is being built.
        obj.Transform.SetParent(m_Holder.Transform, false);
        build?.Invoke(obj);
        return obj;
    }

    /// <summary>
    /// The texture takes the template's name, which lets a test tell from a renderer which template
    /// its sprite came from.
    /// </summary>
    private SceneObject SpriteTemplate(string name) => Template(name, o => o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(4, 4) { Name = name }, 4f));

    /// <summary>
    /// Builds a view with what it needs before loading: a sorting group, a parent for the model, a
    /// bundle name and its hiding mode. The caller still has to set resourceName and then call
    /// InitResource. The model parent is on layer 3, so a loaded object found on 3 was not moved to
    /// the shown or hidden layer.
    /// </summary>
    private static T View<T>(InvisibleType type) where T : TileData, new()
    {
        var obj = new SceneObject("view");
        var view = obj.AddComponent<T>();
        view.sortingGroup = obj.AddComponent<SortingGroup>();
        var parent = new SceneObject("model") { Layer = 3 };
        parent.Transform.SetParent(obj.Transform, false);
        view.modelParent = parent;
        view.assetBundleName = "maps/buildings";
        view.invisibleType = type;
        view.SetData("z1", "house-7", 4, 5);
        return view;
    }

    [Fact]
    public void ASpriteHalfViewLoadsItsHalfObjectBesideItAndSwapsLayersWhenHidden()
    {
        m_Templates["house"] = SpriteTemplate("house");
        m_Templates["house_half"] = SpriteTemplate("house_half");
        var view = View<TileDataSprite>(InvisibleType.Half);
        view.resourceName = "house";
        view.color = new PColor(1, 0.5f, 0.5f);
        view.InitResource(true);
        // No hide resource is named, so the second request is the resource name with "_half"
        // added.
        Assert.Equal(["sync maps/buildings/house", "sync maps/buildings/house_half"], m_Loads);
        Assert.Equal(TileResourceStatus.Done, view.resourceStatus);
        Assert.Same(view.modelParent!.Transform, view.displaySceneObject!.Transform.Parent);
        Assert.Same(view.modelParent.Transform, view.invisibleSceneObject!.Transform.Parent);
        Assert.True(view.invisibleSceneObject.ActiveSelf);
        // The colour set before loading reaches both renderers.
        Assert.Equal(new PColor(1, 0.5f, 0.5f), view.spriteRenderer!.Color);
        Assert.Equal(new PColor(1, 0.5f, 0.5f), view.invisibleRenderer!.Color);
        // Layer 8 holds what is shown and 31 what is not, so the half object waits on 31 while the
        // full one is visible.
        Assert.Equal((8, 31), (view.displaySceneObject.Layer, view.invisibleSceneObject.Layer));

        view.hide = true;
        Assert.Equal((31, 8), (view.displaySceneObject.Layer, view.invisibleSceneObject.Layer));
        // Being selected outweighs being hidden: the full object returns to layer 8 although hide
        // is still true.
        view.selected = true;
        Assert.Equal((8, 31), (view.displaySceneObject.Layer, view.invisibleSceneObject.Layer));

        // Setting a flag to what it is does not re-apply: a layer changed by hand stays.
        view.displaySceneObject.Layer = 2;
        view.selected = true;
        Assert.Equal(2, view.displaySceneObject.Layer);
        view.InitResource(true);
        Assert.Equal(2, m_Loads.Count); // a second load does nothing
    }

    [Fact]
    public void AnExplicitHideResourceComesThroughTheHideHooksAndAnAllViewSortsOnlyWhenSeen()
    {
        m_Templates["tree"] = SpriteTemplate("tree");
        var hidden = new List<string>();
        // This hook does not write to m_Loads; its own list shows that the named hide resource was
        // asked for here.
        TileDataSprite.SyncLoadHideResource = (view, name) =>
        {
            hidden.Add(name);
            return PlatformObject.Instantiate(SpriteTemplate("stump"));
        };
        var half = View<TileDataSprite>(InvisibleType.Half);
        half.resourceName = "tree";
        // With an explicit name the "_half" rule is not used; there is no "tree_half" template to
        // fall back on.
        half.hideResourceName = "stump";
        // InitResource without an argument follows this static, so both loads below finish within
        // the call.
        TileData.LoadResourceAsync = false;
        half.InitResource();
        Assert.Equal(["stump"], hidden);
        Assert.Equal("stump", half.invisibleRenderer!.Sprite!.Texture.Name);
        Assert.Null(half.SceneObject.GetComponentInChildren<SortingHelper>());

        var all = View<TileDataSprite>(InvisibleType.All);
        all.resourceName = "tree";
        all.InitResource();
        var helper = all.displaySceneObject!.GetComponent<SortingHelper>()!;
        // The All view gets a SortingHelper tied to its sorting group, where the Half view above
        // has none. The group stays off until the sprite has been drawn.
        Assert.Same(all.sortingGroup, helper.Group);
        Assert.False(all.sortingGroup!.Enabled); // nothing drew it yet
        // An All view has no second object to show instead, so hiding just moves its one object to
        // layer 31.
        all.hide = true;
        Assert.Equal(31, all.displaySceneObject.Layer);
    }

    [Fact]
    public void AsynchronousSpriteLoadsWaitForBothHandlesThenSetUp()
    {
        m_Templates["mill"] = SpriteTemplate("mill");
        m_Templates["mill_half"] = SpriteTemplate("mill_half");
        var view = View<TileDataSprite>(InvisibleType.Half);
        view.resourceName = "mill";
        view.InitResource();
        Assert.Equal(TileResourceStatus.Loading, view.resourceStatus);
        Assert.Equal(["async maps/buildings/mill"], m_Loads);
        // Each load needs three MoveNext calls. Four frames complete the first and get as far as
        // requesting the half object, which is not asked for until then; four more complete that
        // one.
        m_Host.Step(4);
        Assert.Equal(["async maps/buildings/mill", "async maps/buildings/mill_half"], m_Loads);
        Assert.Equal(TileResourceStatus.Loading, view.resourceStatus);
        m_Host.Step(4);
        Assert.Equal(TileResourceStatus.Done, view.resourceStatus);
        Assert.Equal("mill", view.spriteRenderer!.Sprite!.Texture.Name);
        Assert.Equal("mill_half", view.invisibleRenderer!.Sprite!.Texture.Name);
        Assert.NotSame(m_Templates["mill"], view.displaySceneObject); // an instance, not the asset
    }

    [Fact]
    public void AViewWhoseHookGivesNothingSaysSoAndStaysLoading()
    {
        // Installed before the load, so that the error logged inside InitResource is caught.
        using var scope = RecordingLogger.Install(out var log);
        var view = View<TileDataSprite>(InvisibleType.None);
        view.resourceName = "missing";
        view.InitResource(true);
        Assert.Equal(TileResourceStatus.Loading, view.resourceStatus);
        // The message has to name both the resource and the view's id, given as "house-7" in View.
        Assert.Contains(log.Texts("error"), l => l.Contains("\"missing\"") && l.Contains("house-7"));
    }

    [Fact]
    public void SpriteViewsTakeTheLitMaterialOnlyWithTheNewLightAndNeverGiveItBack()
    {
        m_Templates["house"] = SpriteTemplate("house");
        var lit = new Material(Shader.Default) { Name = "SpritesDiffuse" };
        TileData.SpriteDiffuse = lit;
        var view = View<TileDataSprite>(InvisibleType.None);
        view.resourceName = "house";
        // The lit material is on offer and the load completes, yet the view keeps a null material
        // while UseNewLight is false.
        view.InitResource(true, true);
        Assert.Null(view.material); // without UseNewLight nothing changes
        TileData.UseNewLight = true;
        view.UpdateLight(1);
        Assert.Same(lit, view.material);
        // Light 0 does not undo the change: the view keeps the lit material it took for light 1.
        view.UpdateLight(0);
        Assert.Same(lit, view.material);
    }

    // A windmill: a body, two bounding boxes (a general one before the idle one) and two UI slots.
    private const string c_Mill = """
        { "bones": [ { "name": "root" }, { "name": "top", "parent": "root", "x": 10, "y": 120 }, { "name": "ui", "parent": "root", "y": 200 } ],
          "slots": [
            { "name": "body", "bone": "root", "attachment": "body" },
            { "name": "body_bounding", "bone": "root", "attachment": "box" },
            { "name": "idle_bounding", "bone": "root", "attachment": "box" },
            { "name": "idle_uislot", "bone": "top" },
            { "name": "root_uislot", "bone": "ui" } ],
          "attachments": {
            "body": { "body": { "width": 80, "height": 150 } },
            "body_bounding": { "box": { "type": "boundingbox", "vertices": [ -40, 0, 40, 0, 40, 150, -40, 150 ] } },
            "idle_bounding": { "box": { "type": "boundingbox", "vertices": [ -20, 0, 20, 0, 20, 100, -20, 100 ] } } },
          "animations": {
            "idle": { "bones": { "top": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 360 } ] } } },
            "spin": {}, "shake": {}, "idle_hide": {}, "mill-idle": {} } }
        """;

    /// <summary>
    /// The scale 0.01 turns the skeleton's units into view units: bone "top" at (10, 120) lies at
    /// (0.1, 1.2) and "ui" at (0, 2).
    /// </summary>
    private static SkeletonDataAsset MillAsset() => new(c_Mill,
        [SkeletonAtlas.Parse("""{ "pages": [ { "image": "m.png", "regions": { "body": { "x": 0, "y": 0, "width": 8, "height": 8 } } } ] }""", _ => new Texture2D(16, 16))],
        0.01f, "mill");

    /// <summary>
    /// Builds the animated template: state machine, skeleton view and a child with a bounding box
    /// follower. The state names carry the rules under test: "#shake" after a state, "_hide" for
    /// hidden states and a "mill-" prefix for a key. A null asset leaves the skeleton without data,
    /// for the test of a failing set-up.
    /// </summary>
    private SceneObject MillTemplate(SkeletonDataAsset? asset) => Template("mill", o =>
    {
        var animator = o.AddComponent<StateAnimator>();
        animator.Controller = AnimatorController.FromStates("mill",
            [("idle", 1f, true), ("spin", 1f, true), ("idle#shake", 0.5f, false), ("idle_hide", 1f, true), ("mill-idle", 1f, true), ("mill-idle_hide", 1f, true)]);
        var view = o.AddComponent<SkeletonStateView>();
        if (asset is not null) view.DataAsset = asset;
        var follower = new SceneObject("follower");
        follower.Transform.SetParent(o.Transform, false);
        // The follower starts disabled, so finding it enabled later shows that the view switched
        // it on.
        follower.AddComponent<BoundingBoxFollower>().Enabled = false;
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SkeletalViewsLoadEitherWayAndFindTheirBoundingAndUISlots(bool sync)
    {
        m_Templates["windmill"] = MillTemplate(MillAsset());
        var view = View<TileDataSkeletal>(InvisibleType.None);
        view.resourceName = "windmill";
        var anchor = new SceneObject("anchor").Transform;
        view.uiBone = anchor;
        view.anchorPosition = new Vector2(1, 2);
        view.modelScale = new Vector2(2, 3);
        view.Play("idle"); // before loading: only remembered
        Assert.Equal("idle", view.CurrentAnimation);
        view.InitResource(sync);
        // The asynchronous handle needs three frames; the fourth leaves room for the set-up.
        if (!sync) m_Host.Step(4);
        Assert.Equal(TileResourceStatus.Done, view.resourceStatus);
        Assert.Equal(sync ? "sync maps/buildings/windmill" : "async maps/buildings/windmill", Assert.Single(m_Loads));
        Assert.True(view.IsSkeletal);
        Assert.Equal(AnimatorCullingMode.CullUpdateTransforms, view.animator!.CullingMode);
        Assert.False(view.animator.LogWarnings);
        // The animation asked for before loading starts as part of the set-up, without another
        // Play.
        Assert.Equal("idle", view.animator.GetCurrentStateInfo(0).Name);

        // "idle" has its own bounding box and UI slot; the bone "top" sits at (0.1, 1.2) in view units.
        var follower = view.boundingBoxFollower!;
        Assert.True(follower.Enabled);
        Assert.Same(view.skeletonAnimState, follower.SkeletonRenderer);
        Assert.Equal("idle_bounding", follower.SlotName);
        // The anchor lands at anchorPosition plus the bone's position times modelScale: (1 + 0.2,
        // 2 + 3.6) = (1.2, 5.6).
        Assert.True(Vector3.Distance(new Vector3(1 + 0.1f * 2, 2 + 1.2f * 3, 0), anchor.LocalPosition) < 1e-5f);

        // "spin" has neither: the first slot with "_bounding" and the root UI slot.
        view.Play("spin");
        Assert.Equal("body_bounding", follower.SlotName);
        // Bone "ui" at (0, 2) gives (1, 2 + 2 · 3) = (1, 8).
        Assert.True(Vector3.Distance(new Vector3(1, 2 + 2f * 3, 0), anchor.LocalPosition) < 1e-5f);
        Assert.Equal("root_uislot", view.RootUISlot!.Name);

        // A shake plays "state#shake" without moving the follower or the anchor.
        view.Play("idle");
        // Zero is a place no UI slot would give here, so an anchor moved by the shake would be
        // noticed.
        anchor.LocalPosition = Vector3.Zero;
        view.PlayShake("shake");
        Assert.Equal("idle#shake", view.animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("idle_bounding", follower.SlotName);
        Assert.Equal(Vector3.Zero, anchor.LocalPosition);
        // Hidden and not selected, a view does not shake; a None view keeps its layer.
        view.hide = true;
        view.Play("spin");
        view.PlayShake("shake");
        Assert.Equal("spin", view.animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(3, view.displaySceneObject!.Layer);
    }

    [Fact]
    public void AHalfSkeletonShowsHidingByItsHideStatesUnderItsKey()
    {
        m_Templates["windmill"] = MillTemplate(MillAsset());
        var view = View<TileDataSkeletal>(InvisibleType.Half);
        view.resourceName = "windmill";
        // The key goes in front of the name given to Play, so "idle" becomes "mill-idle". The
        // controller also has a plain "idle_hide", so a hide state chosen without the key would
        // show up as the wrong name.
        view.skeletalKey = "mill";
        view.InitResource(true);
        view.Play("idle");
        Assert.Equal("mill-idle", view.CurrentAnimation);
        Assert.Equal("mill-idle", view.animator!.GetCurrentStateInfo(0).Name);
        // Changing the flag switches the state by itself: "_hide" is added to the current
        // animation, and selecting the view takes it off again.
        view.hide = true;
        Assert.Equal("mill-idle_hide", view.animator.GetCurrentStateInfo(0).Name);
        view.selected = true;
        Assert.Equal("mill-idle", view.animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(3, view.displaySceneObject!.Layer); // Half skeletons keep their layers
    }

    [Fact]
    public void ASkeletonWithoutDataFailsItsSetUpAndStaysLoading()
    {
        m_Templates["broken"] = MillTemplate(null);
        var view = View<TileDataSkeletal>(InvisibleType.None);
        view.resourceName = "broken";
        view.templateId = "T9";
        view.resourceID = "R3";
        // The message is built from the template id, the resource id and the view's own id, all
        // set before the load.
        var e = Assert.Throws<Orvex.ExecutionException>(() => view.InitResource(true));
        Assert.Equal("T9-R3 id:house-7 SkeletalDataAsset is null", e.Message);
        Assert.Equal(TileResourceStatus.Loading, view.resourceStatus);
        // The view is still in Loading after the failure, so a second call returns without loading
        // or throwing, and the log keeps its one entry.
        view.InitResource(true);
        Assert.Single(m_Loads);
    }

    [Fact]
    public void SkeletalColourAndMaterialReachTheSkeletonOnceLoaded()
    {
        m_Templates["windmill"] = MillTemplate(MillAsset());
        var view = View<TileDataSkeletal>(InvisibleType.Bottom);
        view.resourceName = "windmill";
        // A Bottom view is given its second object rather than loading one. It starts inactive,
        // and the load activates it.
        var bottom = new SceneObject("bottom");
        bottom.SetActive(false);
        view.invisibleSceneObject = bottom;
        Assert.Null(view.material);
        // Set while there is no skeleton yet; the view holds the colour and applies it once
        // loaded.
        view.color = new PColor(0.5f, 1, 1);
        var lit = new Material(Shader.Default) { Name = "SkeletalDiffuse" };
        TileData.SkeletalDiffuse = lit;
        // Skeletal views take their lit material under UseLight; the sprite views above needed
        // UseNewLight.
        TileData.UseLight = true;
        view.InitResource(true);
        Assert.True(bottom.ActiveSelf);
        Assert.Equal(new PColor(0.5f, 1, 1), view.skeletonAnimState!.Color);
        var page = view.skeletonAnimState.DataAsset!.Atlases[0].Pages[0];
        Assert.Same(page.Material, view.material);
        // The override is looked up by the page's own material, which view.material still returns.
        // The replacement has the lit material's name but the page's texture, since the skeleton's
        // regions are cut from that page.
        var replaced = view.skeletonAnimState.CustomMaterialOverride[page.Material];
        Assert.Equal("SkeletalDiffuse", replaced.Name);
        Assert.Same(page.Texture, replaced.MainTexture);
        Assert.Equal((8, 31), (view.displaySceneObject!.Layer, bottom.Layer));
        view.hide = true;
        Assert.Equal((31, 8), (view.displaySceneObject.Layer, bottom.Layer));
    }
}
