using System.Numerics;
using Platform.Animation;
using Platform.Rendering;

namespace Platform.Skeletal;

/// <summary>
/// Draws a skeleton in the plane of its transform: each slot's region attachment, in slot order, as one
/// quad tinted by the skeleton's, the slot's and the attachment's colours. It sorts as one renderer
/// (sorting layer, order, depth), like any sprite. Materials come from the atlas pages, each replaceable
/// through <see cref="CustomMaterialOverride"/>. Without animation it shows the set-up pose.
/// </summary>
public class SkeletonRenderer : Renderer, IAnimated
{
    private SkeletonDataAsset? m_Asset;
    private Skeleton? m_Skeleton;
    private Color m_Color = Color.White;
    private int m_AnimationSlot = -1;
    private Dictionary<Material, Material> m_MaterialOverride = [];
    // A copy builds its own skeleton from the data asset at its first use, once it has its object.
    private bool m_CopyPending;

    ref int IAnimated.AnimationSlot => ref m_AnimationSlot;

    /// <summary>The skeleton to show; setting it builds a new skeleton in its set-up pose.</summary>
    public SkeletonDataAsset? DataAsset
    {
        get => m_Asset;
        set
        {
            m_Asset = value;
            Initialize(true);
        }
    }

    /// <summary>The skeleton instance, once the data asset gave data.</summary>
    public Skeleton? Skeleton
    {
        get
        {
            if (m_CopyPending) BuildCopy();
            return m_Skeleton;
        }
    }

    public SkeletonData? SkeletonData => Skeleton?.Data;

    /// <summary>The tint of the whole skeleton; kept across rebuilding.</summary>
    public Color Color
    {
        get => m_Color;
        set
        {
            m_Color = value;
            if (Skeleton is { } skeleton) skeleton.Color = value;
        }
    }

    /// <summary>Materials drawn in place of an atlas page's material.</summary>
    public Dictionary<Material, Material> CustomMaterialOverride => m_MaterialOverride;

    /// <summary>Mirrors the skeleton left to right.</summary>
    public bool FlipX
    {
        get => Skeleton is { ScaleX: < 0f };
        set { if (Skeleton is { } s) s.ScaleX = MathF.Abs(s.ScaleX) * (value ? -1f : 1f); }
    }

    public bool FlipY
    {
        get => Skeleton is { ScaleY: < 0f };
        set { if (Skeleton is { } s) s.ScaleY = MathF.Abs(s.ScaleY) * (value ? -1f : 1f); }
    }

    /// <summary>Whether there is a skeleton to draw.</summary>
    public bool IsValid => Skeleton is not null;

    /// <summary>Builds the skeleton from the data asset (again when <paramref name="overwrite"/>).</summary>
    public virtual void Initialize(bool overwrite)
    {
        m_CopyPending = false;
        if (m_Skeleton is not null && !overwrite) return;
        m_Skeleton = null;
        var data = m_Asset?.GetSkeletonData();
        if (data is null) return;
        m_Skeleton = new Skeleton(data) { Color = m_Color };
        Initialized();
    }

    /// <summary>What a view sets up for a new skeleton (its tracks, its first pose).</summary>
    private protected virtual void Initialized() { }

    /// <summary>Brings the world pose up to date now (after changing bones or slots by hand).</summary>
    public void Refresh() => Skeleton?.UpdateWorldTransform();

    void IAnimated.Advance(float scaledDelta, float unscaledDelta) => Advance(scaledDelta, unscaledDelta);

    private protected virtual void Advance(float scaledDelta, float unscaledDelta) { }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // The copy's own skeleton, tracks and slot in the animation pass; the flip of the original's
        // skeleton is runtime state and is not carried over.
        m_AnimationSlot = -1;
        m_MaterialOverride = new Dictionary<Material, Material>(m_MaterialOverride);
        m_CopyPending = m_Skeleton is not null;
        m_Skeleton = null;
        CopiedViewState();
    }

    /// <summary>What a view drops of the original's runtime state when it is copied.</summary>
    private protected virtual void CopiedViewState() { }

    private void BuildCopy()
    {
        m_CopyPending = false;
        Initialize(true);
    }

    private protected override void LiveChanged(bool live)
    {
        if (live && m_CopyPending) BuildCopy();
        base.LiveChanged(live);
        if (live) Skeletons.s_Views.Add(this);
        else Skeletons.s_Views.Remove(this);
    }

    internal override bool Draw(RenderContext context)
    {
        var skeleton = Skeleton;
        if (skeleton is null) return false;
        var world = Transform.LocalToWorld;
        var camera = context.Camera;
        var backend = context.Backend;
        var shared = Material;
        bool any = false;
        var slots = skeleton.m_Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.Attachment is not RegionAttachment region) continue;
            var color = skeleton.Color * slot.Color * region.Color;
            if (color.A <= 0f) continue;
            var page = region.Region.Page;
            var material = shared ?? (CustomMaterialOverride.Count > 0 && CustomMaterialOverride.TryGetValue(page.Material, out var o) ? o : page.Material);
            var texture = material.MainTexture ?? page.Texture;
            int handle = texture.Handle(backend);
            if (handle == 0) continue;

            var bone = slot.Bone;
            var corners = region.m_Corners;
            var quad = new Quad
            {
                P0 = camera.ToTarget(Vector3.Transform(new Vector3(bone.LocalToWorld(corners[0]), 0f), world)),
                P1 = camera.ToTarget(Vector3.Transform(new Vector3(bone.LocalToWorld(corners[1]), 0f), world)),
                P2 = camera.ToTarget(Vector3.Transform(new Vector3(bone.LocalToWorld(corners[2]), 0f), world)),
                P3 = camera.ToTarget(Vector3.Transform(new Vector3(bone.LocalToWorld(corners[3]), 0f), world)),
            };
            if (!context.InView(quad.Bounds)) continue;
            var r = region.Region;
            quad.Uv0 = new Vector2(r.U0, r.V1);
            quad.Uv1 = new Vector2(r.U1, r.V1);
            quad.Uv2 = new Vector2(r.U1, r.V0);
            quad.Uv3 = new Vector2(r.U0, r.V0);
            backend.DrawQuad(handle, quad, color * material.Color, material.Blend, material.Effect);
            any = true;
        }
        return any;
    }
}
