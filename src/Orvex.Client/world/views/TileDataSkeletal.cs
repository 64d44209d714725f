/*
 * Loads a skeletal map object, then keeps its animation, bounding slot, UI anchor, colour and
 * material in step with the view's state. Both InitResource overloads go through Load, which gets
 * the object at once or in a coroutine and hands it to SetUp. SetUp attaches it, marks the view
 * Done and applies the remembered colour and state, then hiding and lighting. Later changes arrive
 * through Play, PlayShake, UpdateStatus and the setters; whatever plays a state ends in
 * PlayAnimation, which ignores calls until the status is Done.
 */
using System.Collections;
using System.Numerics;
using Orvex;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Skeletal;
using Color = Platform.Color;

/// <summary>
/// A tile view showing a skeleton driven by a state animator: states play by name (prefixed by
/// <see cref="skeletalKey"/>), the bounding-box follower moves to the state's "_bounding" slot and the
/// UI anchor onto the bone of its "_uislot" slot. A Half view shows hiding by playing "_hide" states.
/// </summary>
public class TileDataSkeletal : TileData
{
    public const string IdleName = "idle";

    public string? skeletalKey;
    public bool hadIdle;
    public Vector2 anchorPosition;
    public Vector2 modelScale = Vector2.One;
    public SkeletonStateView? skeletonAnimState;
    public StateAnimator? animator;
    public BoundingBoxFollower? boundingBoxFollower;
    /// <summary>
    /// Full state name with the key prefix but without the "_hide" or "#" suffix, which are added
    /// only at the moment of playing.
    /// </summary>
    public string currentAnimation = "";
    public SlotData? _rootUISlot;
    public bool rootBoundingExist;

    public override bool IsSkeletal => true;

    /// <summary>
    /// -1 defers to UseLight, which is read when the set-up ends, not at this call.
    /// </summary>
    public override void InitResource(bool forceSync) => Load(forceSync, -1);

    public override void InitResource(bool forceSync, bool useLight) => Load(forceSync, useLight ? 1 : 0);

    private void Load(bool forceSync, int useLight)
    {
        // Any status but None ends the call, so asking again during or after a load adds no second
        // display object. A load that gave nothing stays Loading and is not repeated either.
        if (resourceStatus != TileResourceStatus.None) return;
        resourceStatus = TileResourceStatus.Loading;
        string name = resourceName ?? "";
        if (LoadsAtOnce(forceSync))
        {
            SetUp(SyncLoadResource?.Invoke(this, name), useLight);
            return;
        }
        StartRoutine(LoadAsync(name, useLight));
    }

    private IEnumerator LoadAsync(string name, int useLight)
    {
        var handle = AsyncLoadResource?.Invoke(this, name);
        // Without a handle there is nothing to wait for; SetUp then gets null and reports it.
        if (handle is not null) yield return handle;
        SetUp(InstanceOf(handle), useLight);
    }

    private void SetUp(SceneObject? obj, int useLight)
    {
        if (obj is null)
        {
            NothingLoaded("skeleton");
            return;
        }
        AttachDisplay(obj);
        skeletonAnimState = obj.GetComponent<SkeletonStateView>();
        animator = skeletonAnimState?.Animator;
        if (animator is not null) animator.LogWarnings = false;
        displaySceneObject = obj;
        _rootUISlot = null;
        // Thrown before the status changes, so Done implies that a data asset and a skeleton were
        // present.
        if (skeletonAnimState?.DataAsset is null || skeletonAnimState.Skeleton is null)
            throw new ExecutionException(templateId + "-" + resourceID + " id:" + id + " SkeletalDataAsset is null");

        var skeleton = skeletonAnimState.Skeleton;
        rootBoundingExist = skeleton.FindSlot(RootBoundingSlotName) is not null;
        boundingBoxFollower = obj.GetComponentInChildren<BoundingBoxFollower>(true);
        if (boundingBoxFollower is not null)
        {
            boundingBoxFollower.SkeletonRenderer = skeletonAnimState;
            boundingBoxFollower.Enabled = true;
        }
        // Done has to come before the steps below: the colour and material setters and
        // PlayAnimation do nothing to the skeleton under any other status.
        resourceStatus = TileResourceStatus.Done;
        color = _color;
        // A Half view gets its first state from UpdateStatus below, which picks the shown or
        // hidden variant; for other styles UpdateStatus only sets layers, so the state is played
        // here.
        if (invisibleType != InvisibleType.Half)
        {
            PlayAnimation(currentAnimation, true);
            // ApplyLayers swaps the two objects by render layer, not by activation, so this one
            // must be active to appear.
            if (invisibleType == InvisibleType.Bottom) EngineUtil.SetActive(invisibleSceneObject, true);
        }
        if (animator is not null) animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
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
            if (resourceStatus == TileResourceStatus.Done && skeletonAnimState is not null && !skeletonAnimState.IsDestroyed)
                skeletonAnimState.Color = value;
        }
    }

    public override string CurrentAnimation
    {
        get => currentAnimation;
        // Stores the name as given, without prefix, and plays nothing; the set-up or a later
        // UpdateStatus of a Half view picks it up.
        set => currentAnimation = value ?? "";
    }

    /// <summary>The first material of the skeleton's first atlas once loaded; setting tints every atlas page with a copy.</summary>
    public override Material? material
    {
        get
        {
            if (resourceStatus != TileResourceStatus.Done || skeletonAnimState?.DataAsset is not { } asset || asset.Atlases.Count == 0) return null;
            return asset.Atlases[0].Materials.FirstOrDefault();
        }
        set
        {
            if (resourceStatus != TileResourceStatus.Done || value is null || skeletonAnimState?.DataAsset is not { } asset || asset.Atlases.Count == 0) return;
            // Overrides are keyed by the page's own material, and each copy takes that page's
            // texture, so pages keep their images under the new material.
            foreach (var page in asset.Atlases[0].Materials)
                skeletonAnimState.CustomMaterialOverride[page] = new Material(value) { MainTexture = page.MainTexture };
        }
    }

    public override void UpdateStatus()
    {
        if (invisibleType != InvisibleType.Half)
        {
            ApplyLayers();
            return;
        }
        if (string.IsNullOrEmpty(currentAnimation)) return;
        // For "idle" a hidden, unselected view plays "idle_hide"; selecting it goes back to
        // "idle".
        PlayAnimation(_hide && !_selected ? currentAnimation + "_hide" : currentAnimation, true);
    }

    /// <summary>
    /// With the key "a", "idle" becomes "a-idle"; without a key the name stays as it is.
    /// </summary>
    public string GetAnimation(string name) => string.IsNullOrEmpty(skeletalKey) ? name : skeletalKey + "-" + name;

    /// <summary>Plays the named state; before loading only remembers it for the set-up.</summary>
    public override void Play(string name)
    {
        currentAnimation = GetAnimation(name);
        if (invisibleType == InvisibleType.Half) UpdateStatus();
        else PlayAnimation(currentAnimation, true);
    }

    /// <summary>Plays the current state's shake variant ("state#shake") while the view is shown.</summary>
    public override void PlayShake(string shake)
    {
        if (_hide && !_selected) return;
        // Passing false leaves the bounding slot and UI anchor where the current state put them.
        PlayAnimation(currentAnimation + "#" + shake, false);
    }

    /// <summary>The slot of the skeleton named <see cref="TileData.RootUISlotName"/>, found once and kept.</summary>
    public SlotData? RootUISlot
    {
        get
        {
            if (skeletonAnimState is null || skeletonAnimState.IsDestroyed) return null;
            // Only a found slot is kept; while there is none, the search runs again on each read.
            return _rootUISlot ??= skeletonAnimState.SkeletonData?.FindSlot(RootUISlotName);
        }
    }

    public void PlayAnimation(string name, bool boundingFollower)
    {
        if (IsDestroyed || resourceStatus != TileResourceStatus.Done || string.IsNullOrEmpty(name)) return;
        // With the animator's object inactive the call is dropped, not queued.
        if (skeletonAnimState is null || skeletonAnimState.IsDestroyed || animator is null || !animator.SceneObject.ActiveInHierarchy) return;
        skeletonAnimState.PlayState(name);
        if (!boundingFollower || skeletonAnimState.SkeletonData is not { } data) return;

        if (boundingBoxFollower is not null && !boundingBoxFollower.IsDestroyed)
        {
            string bounding = name + "_bounding";
            // The state's own slot wins, then the root slot, then the first whose name contains
            // "_bounding"; with none of them the follower keeps its previous slot.
            if (data.FindSlot(bounding) is not null) boundingBoxFollower.SlotName = bounding;
            else if (rootBoundingExist) boundingBoxFollower.SlotName = RootBoundingSlotName;
            else if (data.FindSlot(s_IsBounding) is { } any) boundingBoxFollower.SlotName = any.Name;
        }

        if (uiBone is null || uiBone.IsDestroyed) return;
        var slot = data.FindSlot(name + "_uislot") ?? RootUISlot ?? data.FindSlot(s_IsUISlot);
        if (slot is null) return;
        var bone = slot.Bone;
        // The bone position is scaled to the model and then shifted: anchor (0, 1), bone (2, 3)
        // and scale (0.5, 0.5) give (1, 2.5).
        uiBone.LocalPosition = new Vector3(anchorPosition.X + bone.X * modelScale.X, anchorPosition.Y + bone.Y * modelScale.Y, 0f);
    }

    private static readonly Predicate<SlotData> s_IsBounding = s => s.Name.Contains("_bounding", StringComparison.Ordinal);
    private static readonly Predicate<SlotData> s_IsUISlot = s => s.Name.Contains("_uislot", StringComparison.Ordinal);

    public override void UpdateLight(int useLight)
    {
        // Runs only after Done, as the material setter ignores earlier calls; an unlit request
        // keeps the current material.
        if (Lit(useLight) && SkeletalDiffuse is { } lit) material = lit;
    }
}
