/*
 * Loads a sprite map object, with a second object for Half views, and shows one or the other by
 * moving them between render layers. Load takes the synchronous or the coroutine path, and both
 * end in SetUp, which attaches the objects, marks the view Done and then applies colour, layers
 * and lighting. Colour and material go to both renderers, so the two objects look alike whichever
 * is visible.
 */
using System.Collections;
using Orvex.Resource;
using Platform;
using Platform.Rendering;
using Color = Platform.Color;

/// <summary>
/// A tile view showing a plain sprite. A Half view also loads a half object (the resource name plus
/// "_half", or an explicit hide resource through the hide hooks that scripts install) shown in its place
/// while the player hides the object.
/// </summary>
public class TileDataSprite : TileData
{
    public SpriteRenderer? spriteRenderer;
    public SpriteRenderer? invisibleRenderer;
    public string? hidePatchName;
    public string? hideAssetBundleName;
    public string? hideResourceName;

    public static Func<TileDataSprite, string, SceneObject?>? SyncLoadHideResource;
    public static Func<TileDataSprite, string, IAssetBundleLoaderAsync?>? AsyncLoadHideResource;

    public override void InitResource(bool forceSync) => Load(forceSync, -1);

    public override void InitResource(bool forceSync, bool useLight) => Load(forceSync, useLight ? 1 : 0);

    private void Load(bool forceSync, int useLight)
    {
        // One load per view: the status leaves None here and does not return to it, even when the
        // load gives nothing.
        if (resourceStatus != TileResourceStatus.None) return;
        resourceStatus = TileResourceStatus.Loading;
        string name = resourceName ?? "";
        if (LoadsAtOnce(forceSync))
        {
            var obj = SyncLoadResource?.Invoke(this, name);
            SceneObject? half = null;
            // For "tree" without a hide resource the normal hook is asked for "tree_half"; a set
            // hideResourceName goes to the hide hook unchanged.
            if (invisibleType == InvisibleType.Half)
                half = string.IsNullOrEmpty(hideResourceName)
                    ? SyncLoadResource?.Invoke(this, name + "_half")
                    : SyncLoadHideResource?.Invoke(this, hideResourceName);
            SetUp(obj, half, useLight);
            return;
        }
        StartRoutine(LoadAsync(name, useLight));
    }

    private IEnumerator LoadAsync(string name, int useLight)
    {
        var handle = AsyncLoadResource?.Invoke(this, name);
        if (handle is not null) yield return handle;
        IAssetBundleLoaderAsync? halfHandle = null;
        if (invisibleType == InvisibleType.Half)
        {
            halfHandle = string.IsNullOrEmpty(hideResourceName)
                ? AsyncLoadResource?.Invoke(this, name + "_half")
                : AsyncLoadHideResource?.Invoke(this, hideResourceName);
            // The half load is requested after the main one has finished, and the set-up waits for
            // both, so the view never becomes Done with its half still loading.
            if (halfHandle is not null) yield return halfHandle;
        }
        var half = InstanceOf(halfHandle);
        SetUp(InstanceOf(handle), half, useLight);
    }

    private void SetUp(SceneObject? obj, SceneObject? half, int useLight)
    {
        if (obj is null)
        {
            NothingLoaded("sprite");
            // The half instance has no parent or field holding it yet, so it would stay in the
            // scene if not destroyed here.
            if (half is not null) PlatformObject.Destroy(half);
            return;
        }
        AttachDisplay(obj);
        spriteRenderer = obj.GetComponent<SpriteRenderer>();
        displaySceneObject = obj;
        if (invisibleType == InvisibleType.Half)
        {
            if (half is not null) AttachDisplay(half);
            // A missing half object does not stop the set-up; both invisible fields just become
            // null. Bottom views skip this block and keep the object assigned to them beforehand.
            invisibleRenderer = half?.GetComponent<SpriteRenderer>();
            invisibleSceneObject = half;
        }
        if (invisibleType != InvisibleType.All) EngineUtil.SetActive(invisibleSceneObject, true);
        // Must precede the calls below, since the colour and material setters leave the renderers
        // alone until Done.
        resourceStatus = TileResourceStatus.Done;
        color = _color;
        UpdateStatus();
        UpdateLight(useLight);
        AddSortingHelper(obj);
    }

    public override Color color
    {
        get => _color;
        set
        {
            _color = value;
            if (resourceStatus != TileResourceStatus.Done) return;
            if (spriteRenderer is not null && !spriteRenderer.IsDestroyed) spriteRenderer.Color = value;
            if (invisibleRenderer is not null && !invisibleRenderer.IsDestroyed) invisibleRenderer.Color = value;
        }
    }

    public override Material? material
    {
        // Reads the display renderer only, while the setter writes to both.
        get => resourceStatus == TileResourceStatus.Done ? spriteRenderer?.Material : null;
        set
        {
            if (resourceStatus != TileResourceStatus.Done) return;
            if (spriteRenderer is not null) spriteRenderer.Material = value;
            if (invisibleRenderer is not null) invisibleRenderer.Material = value;
        }
    }

    public override void UpdateStatus() => ApplyLayers();

    public override void UpdateLight(int useLight)
    {
        // Needs UseNewLight as well, so even an explicit 1 changes nothing while that switch is
        // off.
        if (UseNewLight && Lit(useLight) && SpriteDiffuse is { } lit) material = lit;
    }
}
