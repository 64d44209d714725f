/*
 * Puts an actor's model into the world under a small frame of objects: Root carries the map
 * position, the tilted m_RotateParent holds the model, and the UI anchor and effect root stay
 * untilted beside it. OnEnter takes one of two paths: LoadModel finishes at once, while
 * LoadModelAsync sets up a placeholder and leaves the rest to OnModelLoadCompleted, which swaps
 * the model in. Both paths collect the renderers, on which visibility and depth offset work, then
 * set IsModelLoaded and call OnLoadCompleted. OnExit resets the renderers before the model is
 * handed back.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tweening;

namespace GameLogic.Actor;

/// <summary>
/// An actor whose model stands in the world. The model comes at once from its pool, or is loaded
/// asynchronously while the "dummy3d" placeholder stands in, which then hands over its placement,
/// layer, visibility and animation. The model is tilted to read well from the map camera and gets a
/// blob shadow, a sphere collider for picking, a depth offset on every renderer, named attachment
/// points and a UI anchor above the head.
/// </summary>
public sealed class Actor3DEntity : ActorEntityBase
{
    public static readonly Vector3 s_EulerAngles = new(335.9052f, 50.76849f, 333.4349f);
    /// <summary>
    /// Depth offset for the renderers while the actor is in use; s_ZDefaultOffset replaces it on
    /// exit.
    /// </summary>
    public static readonly float s_ZOffset = -4f;
    public static readonly float s_ZDefaultOffset = 0f;
    public static readonly float s_UIZOffset = -8f;
    public static readonly string s_ActorShadowName = "ActorShadow";
    private static PropertyBlock? s_Actor3DPropertyBlock;
    private static PropertyBlock? s_Actor3DDefaultPropertyBlock;

    /// <summary>
    /// Holds the tilt apart from the model, so the model's local rotation is the facing alone.
    /// </summary>
    private SceneObject? m_RotateParent;
    private readonly List<Renderer> m_Renderers;
    private SphereShape? m_Collider;
    private SceneObject? m_EffectRoot;
    /// <summary>
    /// Lookups by path, misses included: a path not found once stays null until OnExit clears the
    /// cache.
    /// </summary>
    private readonly Dictionary<string, Transform?> m_DummyDict;

    public Actor3DEntity()
    {
        m_Renderers = [];
        m_DummyDict = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Built on first use and shared by every 3D actor, so treat the block as read-only.
    /// </summary>
    [UnGenerateOrvex]
    public static PropertyBlock Actor3DPropertyBlock => s_Actor3DPropertyBlock ??= ZOffsetBlock(s_ZOffset);

    [UnGenerateOrvex]
    public static PropertyBlock Actor3DDefaultPropertyBlock => s_Actor3DDefaultPropertyBlock ??= ZOffsetBlock(s_ZDefaultOffset);

    private static PropertyBlock ZOffsetBlock(float value)
    {
        var block = new PropertyBlock();
        block.SetFloat(PropertyBlock.ZOffsetName, value);
        return block;
    }

    public new Actor3DData? StaticData => base.StaticData as Actor3DData;

    public SceneObject? Root { get; private set; }

    /// <summary>The model, or the placeholder while an asynchronous load is under way.</summary>
    public SceneObject? Actor3D { get; private set; }

    public SceneObject? UIRoot { get; private set; }

    /// <summary>
    /// The map position is Root's x and y. A write keeps Root's z; without a Root it is dropped.
    /// </summary>
    public override Vector2 Position
    {
        get
        {
            if (Root is null)
                return base.Position;
            var p = Root.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (Root is null)
                return;
            var t = Root.Transform;
            t.Position = new Vector3(value.X, value.Y, t.Position.Z);
        }
    }

    public override Quaternion Rotation
    {
        get => Actor3D?.Transform.LocalRotation ?? base.Rotation;
        set
        {
            if (Actor3D is not null)
                Actor3D.Transform.LocalRotation = value;
        }
    }

    /// <summary>
    /// IsAsyncLoad must be set before this call, since it picks the path. The base call may run
    /// while the placeholder still stands in.
    /// </summary>
    public override void OnEnter()
    {
        if (IsAsyncLoad)
            LoadModelAsync();
        else
            LoadModel();
        base.OnEnter();
    }

    private void LoadModel()
    {
        var data = StaticData!;
        var model = Engine.GetFromPool(data.TemplatePath);
        Actor3D = model;
        // Pooled models come back with scale one.
        if (data.ScaleFactor > 0f)
            model.Transform.LocalScale *= data.ScaleFactor;
        m_AnimatorInstanceID = model.InstanceId;
        Root = new SceneObject(model.Name);
        Root.Transform.SetParent(ActorMgr.Instance.Actor3DRoot, false);
        BuildFrame(data);
        model.Transform.SetParent(m_RotateParent!.Transform, false);
        // Comes before CollectRenderers, so that the shadow, a child of the model, gets the depth
        // offset and is hidden along with it.
        CreateShadow();
        m_Animator = model.GetComponentInChildren<StateAnimator>(true);
        if (m_Animator is not null)
        {
            if (m_Animator.ApplyRootMotion)
                AddComponent<AnimatorComponent>();
            m_Animator.Update(0f);
        }
        FRotation = s_DefaultRotation;
        SetSphereCollider(data.ColliderRadius);
        MoveSpeed = data.MoveSpeed;
        CollectRenderers();
        // Set before the callback, because GetDummy and IsSceneObject give no result until it is
        // true. On this path the callback runs inside OnEnter, so a handler has to be assigned
        // earlier.
        IsModelLoaded = true;
        OnLoadCompleted?.Invoke();
    }

    // The tilt object, the UI anchor and the effect root under Root.
    private void BuildFrame(Actor3DData data)
    {
        m_RotateParent = new SceneObject("Rotate");
        m_RotateParent.Transform.SetParent(Root!.Transform, false);
        m_RotateParent.Transform.EulerAngles = s_EulerAngles;
        UIRoot = new SceneObject("UIRoot");
        UIRoot.Transform.SetParent(Root.Transform, false);
        UIRoot.Transform.LocalPosition = new Vector3(0f, data.UIOffset, s_UIZOffset);
        m_EffectRoot = new SceneObject("EffectRoot");
        m_EffectRoot.Transform.SetParent(Root.Transform, false);
    }

    /// <summary>
    /// Builds the frame first, so position, speed and the UI anchor work during the load. The id
    /// that keys animation-state events is taken from the model when it arrives, so register them
    /// from OnLoadCompleted on.
    /// </summary>
    private void LoadModelAsync()
    {
        var data = StaticData!;
        Root = new SceneObject(data.ResourceID);
        Root.Transform.SetParent(ActorMgr.Instance.Actor3DRoot, false);
        BuildFrame(data);
        MoveSpeed = data.MoveSpeed;
        var placeholder = ResourceManager.Instance.InstantiateResource("maps", "dummy3d") as SceneObject
            ?? throw new InvalidOperationException("[Actor3DEntity] the placeholder maps/dummy3d is not a scene object");
        Actor3D = placeholder;
        placeholder.Transform.SetParent(m_RotateParent!.Transform, false);
        m_Animator = placeholder.GetComponentInChildren<StateAnimator>(true);
        // Cleared before the load starts: were the callback to run inside LoadActor3D, a later
        // reset would undo its true.
        IsModelLoaded = false;
        Engine.LoadActor3D(data.ID, OnModelLoadCompleted, 0);
    }

    private void OnModelLoadCompleted(SceneObject? model, int version)
    {
        var data = StaticData;
        // Checked before the scene fields are used, since OnExit sets Actor3D and m_RotateParent
        // to null.
        if (IsRemoved)
        {
            logger.info("[Actor3DEntity] Actor was removed: " + (data?.ResourceID ?? ""));
            return;
        }
        // A failed load keeps the placeholder: IsModelLoaded stays false and OnLoadCompleted is
        // not called, so waiting code must not count on it.
        if (model is null)
        {
            logger.error("[Actor3DEntity] Prefab is null: " + data?.ResourceID);
            return;
        }
        // Placeholder and collider are kept in locals because both fields are about to be replaced
        // by the model's.
        var placeholder = Actor3D!;
        var collider = m_Collider;
        var instance = (SceneObject)EngineUtil.Instantiate(model);
        instance.Name = data!.ResourceID;
        instance.Transform.SetParent(m_RotateParent!.Transform, false);
        Actor3D = instance;
        if (data.ScaleFactor > 0f)
            instance.Transform.LocalScale *= data.ScaleFactor;
        m_AnimatorInstanceID = instance.InstanceId;
        CreateShadow();
        m_Animator = instance.GetComponentInChildren<StateAnimator>(true);
        if (m_Animator is { ApplyRootMotion: true })
            AddComponent<AnimatorComponent>();
        FRotation = s_DefaultRotation;
        SetSphereCollider(data.ColliderRadius);
        CollectRenderers();
        IsModelLoaded = true;

        // The model takes over what was done to the placeholder while it loaded.
        SetLayer(LayerTable.NameOf(placeholder.Layer));
        // Works on m_Renderers and m_Collider, so it has to follow CollectRenderers and
        // SetSphereCollider.
        SetVisible(m_IsVisible);
        // Starts the last accepted animation from its beginning; an empty name, when nothing was
        // played, is ignored.
        PlayAnimationNow(m_CurrentAnimtion);
        var from = placeholder.Transform;
        var to = instance.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalScale = from.LocalScale;
        to.LocalRotation = from.LocalRotation;
        // Comes after SetVisible, which also writes Enabled, so the earlier collider's own state
        // wins.
        if (collider is not null && m_Collider is not null)
            m_Collider.Enabled = collider.Enabled;
        PlatformObject.Destroy(placeholder);
        OnLoadCompleted?.Invoke();
    }

    private void CollectRenderers()
    {
        m_Renderers.Clear();
        if (Actor3D is null)
            return;
        foreach (var c in Actor3D.GetComponentsInChildren(typeof(Renderer), true))
        {
            var renderer = (Renderer)c;
            m_Renderers.Add(renderer);
            renderer.SetPropertyBlock(Actor3DPropertyBlock);
        }
    }

    public override void OnExit()
    {
        base.OnExit();
        if (Actor3D is not null)
        {
            // A pooled model must not come back hidden or shifted in depth, so both are undone
            // while m_Renderers still lists its parts.
            SetVisible(true);
            foreach (var renderer in m_Renderers)
                if (PlatformObject.Exists(renderer))
                    renderer.SetPropertyBlock(Actor3DDefaultPropertyBlock);
        }
        m_Renderers.Clear();
        m_DummyDict.Clear();
        // An instantiated asynchronous model belongs to no pool and is destroyed there.
        Engine.RecyleToPool(Actor3D);
        if (Root is not null)
            PlatformObject.Destroy(Root);
        if (m_RotateParent is not null)
            PlatformObject.Destroy(m_RotateParent);
        Root = null;
        m_RotateParent = null;
        Actor3D = null;
        m_Animator = null;
    }

    /// <summary>False until the model is loaded; then whether go is the model or one of its direct children.</summary>
    public override bool IsSceneObject(SceneObject go)
    {
        if (!IsModelLoaded || Actor3D is null)
            return false;
        return ReferenceEquals(go, Actor3D) || ReferenceEquals(go.Transform.Parent, Actor3D.Transform);
    }

    public override void PlayEffect(int effectID)
    {
        if (Actor3D is not null)
            EffectMgr.Instance.PlayParticleEffect(effectID, Actor3D.Transform.Position);
    }

    /// <summary>
    /// Uses the effect root, which stays outside the model's tilt, turn and scale.
    /// </summary>
    public override void PlaySkeletalEffect(int effectID)
    {
        if (m_EffectRoot is not null)
            EffectMgr.Instance.PlaySkeletalEffect(effectID, m_EffectRoot.Transform);
    }

    public override void PlaySound(int soundID)
    {
    }

    public override void SetSortingOrder(int sortingOrder)
    {
    }

    /// <summary>
    /// Switches renderers off instead of deactivating the model, so CanPlay still accepts
    /// animations while it is hidden. During a load m_Renderers is empty; m_IsVisible keeps the
    /// request for OnModelLoadCompleted.
    /// </summary>
    public override void SetVisible(bool visible)
    {
        m_IsVisible = visible;
        UIRoot?.SetActive(visible);
        foreach (var renderer in m_Renderers)
            if (PlatformObject.Exists(renderer))
                renderer.Enabled = visible;
        SetColliderEnabled(visible);
    }

    public override void RotateTo(float angle)
    {
        if (Actor3D is not null)
            Actor3D.Transform.LocalRotateTo(new Vector3(0f, angle - 45f, 0f), s_DefaultRotateDuration);
    }

    /// <summary>
    /// During a load this sets the placeholder's layer, which OnModelLoadCompleted then copies to
    /// the model.
    /// </summary>
    public override void SetLayer(string layerName)
    {
        if (Actor3D is not null)
            EngineUtil.SetLayer(Actor3D, layerName, true);
    }

    /// <summary>A 3D actor fades by growing and shrinking: the model's scale follows the value.</summary>
    public override void TweenAlpha(float start, float end, float duration)
    {
        // The local keeps the tween on the model it began with, even if Actor3D changes; the
        // existence check inside keeps it off a destroyed one.
        var model = Actor3D;
        if (model is null)
            return;
        float factor = StaticData?.ScaleFactor ?? 1f;
        float value = start;
        // With a ScaleFactor of 2, a fade from 0 to 1 begins at scale 0, passes 1 at half way and
        // ends at 2.
        model.Transform.LocalScale = Vector3.One * factor * start;
        Tweens.To(() => value, v =>
        {
            value = v;
            if (PlatformObject.Exists(model))
                model.Transform.LocalScale = Vector3.One * factor * v;
        }, end, duration);
    }

    /// <summary>
    /// The picking sphere, on the model's first active mesh part: models are rigid parts, and the
    /// first part is the body.
    /// </summary>
    public void SetSphereCollider(float radius)
    {
        var body = Actor3D?.GetComponentInChildren<MeshRenderer>();
        if (body is null)
            return;
        // A pooled model may bring its sphere from an earlier use; it is resized, not doubled.
        m_Collider = body.SceneObject.GetComponent<SphereShape>() ?? body.SceneObject.AddComponent<SphereShape>();
        m_Collider.Radius = radius;
    }

    public void SetColliderEnabled(bool value)
    {
        if (m_Collider is not null && PlatformObject.Exists(m_Collider))
            m_Collider.Enabled = value;
    }

    /// <summary>
    /// The height is absolute, not added to the last one. The UI anchor gets the same rise: a
    /// UIOffset of 2 and a height of 1 put its y at 3 and the model's at 1.
    /// </summary>
    public void SetHeight(float height)
    {
        if (Actor3D is not null)
            Actor3D.Transform.LocalPosition = new Vector3(0f, height, Actor3D.Transform.LocalPosition.Z);
        if (UIRoot is not null)
            UIRoot.Transform.LocalPosition = new Vector3(0f, (StaticData?.UIOffset ?? 0f) + height, s_UIZOffset);
    }

    /// <summary>A named attachment point by its path under the model; null until the model is loaded.</summary>
    public Transform? GetDummy(string name)
    {
        // Returns before the cache is touched, so a lookup on the placeholder is not remembered as
        // a miss for the model.
        if (!IsModelLoaded || Actor3D is null)
            return null;
        if (m_DummyDict.TryGetValue(name, out var cached))
            return cached;
        var found = Actor3D.Transform.Find(name);
        m_DummyDict[name] = found;
        return found;
    }

    /// <summary>A blob shadow under the model, unless a pooled model brought one from an earlier life.</summary>
    public void CreateShadow()
    {
        var model = Actor3D;
        if (model is null || model.Transform.Find(s_ActorShadowName) is not null)
            return;
        var asset = Engine.LoadAsset<SceneObject>(AssetConstants.s_ActorShadowTemplate);
        if (asset is null)
            return;
        var shadow = PlatformObject.Instantiate(asset, model.Transform);
        // The check at the top finds an existing shadow by this name; without it a reused model
        // would gather one shadow per use.
        shadow.Name = s_ActorShadowName;
        shadow.Transform.LocalPosition = asset.Transform.LocalPosition;
        shadow.Transform.LocalRotation = asset.Transform.LocalRotation;
        // Relative to the model: a ShadowRadius of 0.5 under a model scaled by 2 comes out at 1.
        // Without a data row the radius is 1.
        shadow.Transform.LocalScale = Vector3.One * (StaticData?.ShadowRadius ?? 1f);
    }
}
