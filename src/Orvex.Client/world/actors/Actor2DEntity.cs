/*
 * Shows a posed 3D model on the 2D map as a flat picture. OnEnter takes the model and a quad from
 * their pools, acquires a render-texture cell for the model and points the quad's material at that
 * cell. The quad and the UI anchor hang under m_Root on the map while the model stays apart, so
 * Position moves m_Root and Rotation turns the model. OnExit gives both objects and the cell back;
 * outside that span the scene fields are null and setters such as Position drop their value
 * without an error.
 */
using System.Globalization;
using System.Numerics;
using GameLogic.Render2D;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tweening;

namespace GameLogic.Actor;

/// <summary>
/// An actor of the 2D map view: its animated model is posed in one cell of the shared render texture,
/// and what stands on the map is a flat quad showing that cell, sorted by its sorting group like the
/// scene's other pictures. Adds areas of interest, teleporting and on-screen visibility to the move.
/// </summary>
public sealed class Actor2DEntity : ActorEntityBase
{
    /// <summary>
    /// Corners run bottom left, top left, top right, bottom right; s_2DUVs follows the same order,
    /// and s_2DIndices cuts the quad into two triangles along the diagonal from corner 0 to corner
    /// 2.
    /// </summary>
    public static readonly List<Vector3> s_2DVertices = [new(-0.5f, -0.1875f, 0f), new(-0.5f, 0.8125f, 0f), new(0.5f, 0.8125f, 0f), new(0.5f, -0.1875f, 0f)];
    public static readonly List<Vector2> s_2DUVs = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
    public static readonly List<int> s_2DIndices = [0, 1, 2, 0, 2, 3];
    /// <summary>
    /// A value below −100 counts as not read yet, so −999 makes the first use of TeleportThreshold
    /// parse the configuration.
    /// </summary>
    private static float s_TeleportThreshold = -999f;

    private int m_RenderTexID = -1;
    private MeshRenderer? m_Renderer;
    private Material? m_Material;
    private readonly PropertyBlock m_MaterialPropBlock;
    private SortingGroup? m_SortingGroup;
    private readonly AOIComponent m_AOIMgr;
    private readonly TeleportComponent m_TeleportMgr;
    private readonly VisibleComponent m_VisibleMgr;
    private SceneObject? m_Root;
    private float m_Alpha = 1f;

    public Actor2DEntity()
    {
        m_AOIMgr = AddComponent<AOIComponent>()!;
        m_TeleportMgr = AddComponent<TeleportComponent>()!;
        m_VisibleMgr = AddComponent<VisibleComponent>()!;
        m_MaterialPropBlock = new PropertyBlock();
    }

    public new Actor2DData? StaticData => base.StaticData as Actor2DData;

    public EActorCategory Category { get; set; }

    /// <summary>The quad on the map.</summary>
    public SceneObject? Actor2D { get; private set; }

    /// <summary>The model, under the render-texture root.</summary>
    public SceneObject? Actor3D { get; private set; }

    public SceneObject? UIRoot { get; private set; }

    /// <summary>The render-texture cell, or −1.</summary>
    public int RenderTexID => m_RenderTexID;

    public bool IsInScreen => m_Renderer is { } renderer && PlatformObject.Exists(renderer) && renderer.IsVisible;

    /// <summary>
    /// The position of m_Root on the map. Without a root, a read falls back to the base value and a
    /// write is dropped; a write sets z to 0.
    /// </summary>
    public override Vector2 Position
    {
        get
        {
            if (m_Root is null)
                return base.Position;
            var p = m_Root.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (m_Root is not null)
                m_Root.Transform.Position = new Vector3(value.X, value.Y, 0f);
        }
    }

    /// <summary>
    /// Turns the model that is drawn into the cell; the quad on the map keeps its own rotation and
    /// shows the turned picture.
    /// </summary>
    public override Quaternion Rotation
    {
        get => Actor3D?.Transform.LocalRotation ?? base.Rotation;
        set
        {
            if (Actor3D is not null)
                Actor3D.Transform.LocalRotation = value;
        }
    }

    /// <summary>The configured distance above which a move becomes a teleport; read once.</summary>
    public static float TeleportThreshold
    {
        get
        {
            // The invariant culture reads 2.5 as two and a half even where the machine's locale
            // writes a decimal comma.
            if (s_TeleportThreshold < -100f)
                s_TeleportThreshold = float.Parse(ClientCommonData.Instance.GetConfig("TeleportThreshold"), CultureInfo.InvariantCulture);
            return s_TeleportThreshold;
        }
    }

    /// <summary>
    /// Order matters: the model must exist before a cell is acquired for it, the material before
    /// RefreshUVRect and the quad before SetCapsuleCollider; those last two skip their work without
    /// an error when it is missing. The base call comes last, once root, facing and speed are set.
    /// </summary>
    public override void OnEnter()
    {
        var data = StaticData!;
        var model = Engine.GetFromPool(data.TemplatePath);
        Actor3D = model;
        if (data.ScaleFactor3D > 0f)
            model.Transform.LocalScale = Vector3.One * data.ScaleFactor3D;
        m_Animator = model.GetComponentInChildren<Platform.Animation.StateAnimator>(true);
        m_Animator?.Update(0f);
        m_AnimatorInstanceID = model.InstanceId;

        m_Root = new SceneObject(model.Name);
        m_Root.Transform.SetParent(ActorMgr.Instance.Actor2DRoot, false);

        m_RenderTexID = Render2DMgr.Instance.Acquire(model, out var uvRect);

        var quad = Engine.GetFromPool(AssetConstants.s_Actor2DTemplate);
        Actor2D = quad;
        quad.Transform.SetParent(m_Root.Transform, false);
        m_Renderer = quad.GetComponentInChildren<MeshRenderer>(true);
        if (m_Renderer is not null)
        {
            m_Material = m_Renderer.OwnMaterial;
            m_Material.SetTexture(PropertyBlock.MainTexName, Render2DMgr.Instance.RenderTex);
        }
        m_SortingGroup = quad.GetComponentInChildren<SortingGroup>(true);
        RefreshUVRect(uvRect);
        if (data.ScaleFactor > 0f)
            quad.Transform.LocalScale = Vector3.One * data.ScaleFactor;
        // 180 degrees gives the model a local rotation of (0, 135, 0). The setter reaches the
        // model through Rotation, so Actor3D must be set by now.
        FRotation = s_DefaultRotation;

        // A sibling of the quad, so ScaleFactor does not scale the anchor's offset.
        UIRoot = new SceneObject("UIRoot");
        UIRoot.Transform.SetParent(m_Root.Transform, false);
        UIRoot.Transform.LocalPosition = new Vector3(0f, data.UIOffset, 0f);
        SetCapsuleCollider(data.ColliderSize, data.ColliderYOffset);
        MoveSpeed = data.MoveSpeed;
        base.OnEnter();
    }

    public override void OnExit()
    {
        base.OnExit();
        // The quad hangs under m_Root, so it goes back to its pool before the root is destroyed.
        Engine.RecyleToPool(Actor2D);
        Engine.RecyleToPool(Actor3D);
        Render2DMgr.Instance.Release(m_RenderTexID);
        m_RenderTexID = -1;
        m_Animator = null;
        m_SortingGroup = null;
        Actor2D = null;
        Actor3D = null;
        m_Renderer = null;
        m_Material = null;
        if (m_Root is not null)
            PlatformObject.Destroy(m_Root);
        m_Root = null;
        UIRoot = null;
    }

    public override bool IsSceneObject(SceneObject go) => Actor2D is not null && ReferenceEquals(go, Actor2D);

    /// <summary>
    /// Placed at the model, not at the quad on the map, which is where PlaySkeletalEffect puts its
    /// effect.
    /// </summary>
    public override void PlayEffect(int effectID)
    {
        if (Actor3D is not null)
            EffectMgr.Instance.PlayParticleEffect(effectID, Actor3D.Transform.Position);
    }

    public override void PlaySkeletalEffect(int effectID)
    {
        if (Actor2D is not null)
            EffectMgr.Instance.PlaySkeletalEffect(effectID, Actor2D.Transform.Position);
    }

    public override void PlaySound(int soundID)
    {
    }

    /// <summary>
    /// Switches the map side and the model separately, as they hang under different roots. While
    /// the model is inactive CanPlay refuses animations, and a request made meanwhile is not
    /// remembered.
    /// </summary>
    public override void SetVisible(bool visible)
    {
        m_IsVisible = visible;
        m_Root?.SetActive(visible);
        Actor3D?.SetActive(visible);
    }

    /// <summary>
    /// An angle of 90 turns the model to 45 degrees about y. FRotation is not written, so it and
    /// Forward still give the facing set before the turn.
    /// </summary>
    public override void RotateTo(float angle)
    {
        if (Actor3D is not null)
            Actor3D.Transform.LocalRotateTo(new Vector3(0f, angle - 45f, 0f), s_DefaultRotateDuration);
    }

    /// <summary>Moves the quad object alone (not its children) to the named layer.</summary>
    public override void SetLayer(string layerName)
    {
        if (Actor2D is not null)
            Actor2D.Layer = LayerTable.IndexOf(layerName);
    }

    /// <summary>Fades the quad through its property block, which wins over <see cref="SetColor"/>.</summary>
    public override void TweenAlpha(float start, float end, float duration)
    {
        m_Alpha = start;
        ApplyAlpha(start);
        Tweens.To(() => m_Alpha, ApplyAlpha, end, duration);
    }

    private void ApplyAlpha(float value)
    {
        m_Alpha = value;
        m_MaterialPropBlock.SetColor(PropertyBlock.ColorName, new Color(1f, 1f, 1f, value));
        // A tween can still call this after OnExit; then just the stored value and the block
        // change.
        if (m_Renderer is not null && PlatformObject.Exists(m_Renderer))
            m_Renderer.SetPropertyBlock(m_MaterialPropBlock);
    }

    public override void SetSortingOrder(int sortingOrder)
    {
        if (m_SortingGroup is not null)
            m_SortingGroup.SortingOrder = sortingOrder;
    }

    public void SetColor(Color color) => m_Material?.SetColor(PropertyBlock.ColorName, color);

    public void AddAOI(string id, Vector2 position, float radius, Action<string>? onNear, Action<string>? onAway) =>
        m_AOIMgr.AddArea(id, position, radius, onNear, onAway);

    public void RemoveAOI(string id) => m_AOIMgr.RemoveArea(id);

    public void SetVisibleListener(Action<bool>? handler) => m_VisibleMgr.SetListener(handler);

    public void SetCapsuleCollider(Vector2 size, float offsetY)
    {
        if (Actor2D is null)
            return;
        // The quad is pooled and may bring a collider from an earlier use, which is resized
        // instead of adding a second one.
        var collider = Actor2D.GetComponent<CapsuleShape2D>() ?? Actor2D.AddComponent<CapsuleShape2D>();
        collider.Size = size;
        collider.Offset = new Vector2(0f, offsetY);
    }

    /// <summary>The cell rectangle the quad samples: x, y offset and x, y scale in texture coordinates.</summary>
    public void RefreshUVRect(Vector4 uvRect) => m_Material?.SetVector(PropertyBlock.UVOffsetName, uvRect);

    /// <summary>The quad: 1 unit wide and high, its origin 0.1875 above the bottom edge, where the model's feet stand.</summary>
    public static Mesh Create2DMesh()
    {
        // The mesh gets copies, so the shared static lists stay as they are whatever happens to
        // its data.
        var mesh = new Mesh("Actor2D") { Vertices = [.. s_2DVertices] };
        mesh.Uv = [.. s_2DUVs];
        mesh.SetTriangles([.. s_2DIndices], 0);
        mesh.RecalculateBounds();
        mesh.UploadMeshData(true);
        return mesh;
    }
}
