using System.Numerics;
using Orvex.Resource;
using Platform;
using Platform.Rendering;
using Color = Platform.Color;

/// <summary>
/// The scene component that shows one map object (a building, a plant, a decoration): scripts fill in
/// which template to show and where, call <see cref="InitResource()"/>, and the view loads its display
/// object through the host's two loading hooks, places it under <see cref="modelParent"/> and from then
/// on switches animation, colour, material and render layers as scripts change its state. This base
/// holds the shared fields, the process-wide configuration and the hooks; the kinds override the rest.
/// </summary>
public class TileData : Behaviour
{
    public static bool LoadResourceAsync = true;
    public static string RootBoundingSlotName = "root_bounding";
    public static string RootUISlotName = "root_uislot";
    public static bool UseLight = false;
    public static bool UseNewLight = false;
    public static Vector3 HidePos = new(9999, 9999, 0);
    public static int LayerTerrain = 8;
    public static int LayerHideMode = 31;
    public static bool OptimizeSortingGroup = true;

    /// <summary>A new instance of the named asset of the view's bundle, or null; installed by the host at every start.</summary>
    public static Func<TileData, string, SceneObject?>? SyncLoadResource;

    /// <summary>A load of the named asset of the view's bundle, which the view instantiates itself.</summary>
    public static Func<TileData, string, IAssetBundleLoaderAsync?>? AsyncLoadResource;

    private static Material? s_SkeletalDiffuse;
    private static Material? s_SpriteDefault;
    private static Material? s_SpriteDiffuse;

    public static Material? SkeletalDiffuse
    {
        get => s_SkeletalDiffuse ??= LoadMapMaterial("SkeletalDiffuse");
        set => s_SkeletalDiffuse = value;
    }

    public static Material? SpriteDefault
    {
        get => s_SpriteDefault ??= LoadMapMaterial("SpritesDefault");
        set => s_SpriteDefault = value;
    }

    public static Material? SpriteDiffuse
    {
        get => s_SpriteDiffuse ??= LoadMapMaterial("SpritesDiffuse");
        set => s_SpriteDiffuse = value;
    }

    private static Material? LoadMapMaterial(string name) => ResourceManager.Instance.LoadMaterial("maps", name);

    public string? patchName;
    public string? assetBundleName;
    public string? resourceName;
    public string? templateId;
    public string? templateType;
    public string? resourceID;
    public int dataId;
    public InvisibleType invisibleType;
    public Transform? uiBone;
    public SceneObject? bindModel;
    public string? id;
    public string? zoneId;
    public int buildingID;
    public int x;
    public int y;
    public SortingGroup? sortingGroup;
    public TileResourceStatus resourceStatus;
    public SceneObject? modelParent;
    public SceneObject? invisibleSceneObject;
    public SceneObject? displaySceneObject;
    public Color _color = Color.White;
    public bool _hide;
    public bool _selected;

    public void SetData(string zoneId, string id, int x, int y)
    {
        this.zoneId = zoneId;
        this.id = id;
        this.x = x;
        this.y = y;
    }

    /// <summary>Hidden by the player; a change re-applies the status.</summary>
    public bool hide
    {
        get => _hide;
        set
        {
            if (_hide == value) return;
            _hide = value;
            UpdateStatus();
        }
    }

    /// <summary>Selected: shown normally even while hidden; a change re-applies the status.</summary>
    public bool selected
    {
        get => _selected;
        set
        {
            if (_selected == value) return;
            _selected = value;
            UpdateStatus();
        }
    }

    public virtual bool IsSkeletal => false;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    public void InitResource() => InitResource(false);

    /// <summary>Loads the display object once; the lighting follows <see cref="UseLight"/>.</summary>
    public virtual void InitResource(bool forceSync) { }

    /// <summary>Loads the display object once, lit or unlit.</summary>
    public virtual void InitResource(bool forceSync, bool useLight) { }

    public virtual string CurrentAnimation
    {
        get => "";
        set { }
    }

    public virtual Material? material
    {
        get => null;
        set { }
    }

    /// <summary>Applies the hidden and selected state to the render layers (or, for some views, the animation).</summary>
    public virtual void UpdateStatus() { }

    public virtual void Play(string name) { }

    public virtual void PlayShake(string shake) { }

    /// <summary>Switches to the lit material: 1 lit, -1 as <see cref="UseLight"/> says, anything else leaves it.</summary>
    public virtual void UpdateLight(int useLight) { }

    /// <summary>The lighting switch as loading passes it on: 1 lit, 0 unlit, -1 the default.</summary>
    private protected static bool Lit(int useLight) => useLight == 1 || (useLight == -1 && UseLight);

    /// <summary>Whether loading goes through the synchronous hook.</summary>
    private protected static bool LoadsAtOnce(bool forceSync) => forceSync || !LoadResourceAsync;

    /// <summary>A new instance of a finished load's asset, or null when the asset is no scene object.</summary>
    private protected static SceneObject? InstanceOf(IAssetBundleLoaderAsync? handle) =>
        handle?.asset is SceneObject template && !template.IsDestroyed ? PlatformObject.Instantiate(template) : null;

    /// <summary>Parents a display object under the model parent with the parent's layer and a reset local transform.</summary>
    private protected void AttachDisplay(SceneObject child) => EngineUtil.AddChild(modelParent, child);

    /// <summary>Without a display object a view cannot be set up: it says so and stays loading.</summary>
    private protected void NothingLoaded(string what) =>
        logger.error($"{templateId}-{resourceID} id:{id} {what} \"{resourceName}\" of \"{assetBundleName}\" gave no scene object");

    /// <summary>Puts the display object, and all below it, on a render layer.</summary>
    private protected static void SetLayer(SceneObject? obj, int layer) => MainThreadUtility.SetLayer(obj, layer, true);

    /// <summary>The sorting helper step of the set-up: a group that sorts only while the object is visible.</summary>
    private protected void AddSortingHelper(SceneObject obj)
    {
        if (!OptimizeSortingGroup || invisibleType is not (InvisibleType.All or InvisibleType.None)) return;
        var helper = obj.GetComponent<SortingHelper>() ?? obj.AddComponent<SortingHelper>();
        helper.Group = sortingGroup;
        helper.Check();
    }

    /// <summary>
    /// The render layers of the display and invisible objects for the Half (sprite), Bottom and All styles:
    /// hidden and not selected swaps the display object to the hidden layer (and the half object to the visible one).
    /// </summary>
    private protected void ApplyLayers()
    {
        bool hidden = _hide && !_selected;
        switch (invisibleType)
        {
            case InvisibleType.Half:
            case InvisibleType.Bottom:
                SetLayer(displaySceneObject, hidden ? LayerHideMode : LayerTerrain);
                SetLayer(invisibleSceneObject, hidden ? LayerTerrain : LayerHideMode);
                break;
            case InvisibleType.All:
                SetLayer(displaySceneObject, hidden ? LayerHideMode : LayerTerrain);
                break;
        }
    }
}
