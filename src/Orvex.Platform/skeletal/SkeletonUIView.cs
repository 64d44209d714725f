using System.Numerics;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Skeletal;

/// <summary>
/// A skeleton drawn by a canvas in its UI rectangle, played by tracks like <see cref="SkeletonView"/>:
/// the skeleton's origin sits at the rectangle's pivot, and <see cref="PixelsPerUnit"/> canvas units make
/// one skeleton unit (100 shows art at its pixel size for skeletons read at the usual scale of 0.01). It
/// draws in the canvas order of its object and takes pointer hits while <see cref="UIVisual.HitTarget"/>.
/// </summary>
public sealed class SkeletonUIView : UIVisual, IAnimated
{
    private SkeletonDataAsset? m_Asset;
    private string? m_AnimationName;
    private bool m_Loop = true;
    private int m_AnimationSlot = -1;

    ref int IAnimated.AnimationSlot => ref m_AnimationSlot;

    /// <summary>The skeleton to show; setting it builds a new skeleton and its tracks.</summary>
    public SkeletonDataAsset? DataAsset
    {
        get => m_Asset;
        set
        {
            m_Asset = value;
            Initialize(true);
        }
    }

    public Skeleton? Skeleton { get; private set; }

    public SkeletonData? SkeletonData => Skeleton?.Data;

    public SkeletonPlayback? Playback { get; private set; }

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>What track 0 plays; setting it starts that animation.</summary>
    public string? AnimationName
    {
        get => Playback?.GetCurrent(0)?.Clip?.Name ?? m_AnimationName;
        set
        {
            m_AnimationName = value;
            if (Playback is null) return;
            if (string.IsNullOrEmpty(value)) Playback.ClearTrack(0);
            else if (Playback.GetCurrent(0)?.Clip?.Name != value) Playback.SetAnimation(0, value, m_Loop);
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            if (Playback?.GetCurrent(0) is { } current) current.Loop = value;
        }
    }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Plays by unscaled time, as UI usually does while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    public bool IsValid => Skeleton is not null;

    public void Initialize(bool overwrite)
    {
        if (Skeleton is not null && !overwrite) return;
        Skeleton = null;
        Playback = null;
        var data = m_Asset?.GetSkeletonData();
        if (data is null) return;
        Skeleton = new Skeleton(data);
        Playback = new SkeletonPlayback(data, m_Asset!.Mixes);
        if (!string.IsNullOrEmpty(m_AnimationName)) Playback.SetAnimation(0, m_AnimationName, m_Loop);
        Pose();
    }

    /// <summary>Advances the tracks by <paramref name="delta"/> seconds now and poses (0 shows the first frame of what was set).</summary>
    public void UpdateNow(float delta)
    {
        if (Playback is null) return;
        Playback.Update(delta * TimeScale);
        Pose();
    }

    private void Pose()
    {
        if (Skeleton is not { } skeleton || Playback is null) return;
        Playback.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta) => UpdateNow(UnscaledTime ? unscaledDelta : scaledDelta);

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // The copy's own skeleton and tracks, from the data asset and the animation it was set to play.
        m_AnimationSlot = -1;
        if (Skeleton is not null) Initialize(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Skeletons.s_UIViews.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Skeletons.s_UIViews.Remove(this);
    }

    public override void SetNativeSize()
    {
        if (SkeletonData is { } data) Rect.SizeDelta = new Vector2(data.Width, data.Height) * PixelsPerUnit;
    }

    protected internal override void OnDraw(UIDrawContext context)
    {
        if (Skeleton is not { } skeleton) return;
        var tint = DrawColor * skeleton.Color;
        float ppu = PixelsPerUnit;
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not RegionAttachment region) continue;
            var color = tint * slot.Color * region.Color;
            if (color.A <= 0f) continue;
            var bone = slot.Bone;
            var r = region.Region;
            // The canvas takes texture coordinates from the bottom; atlas regions count from the top.
            context.DrawQuad(Material?.MainTexture ?? r.Page.Texture,
                bone.LocalToWorld(region.GetCorner(0)) * ppu, bone.LocalToWorld(region.GetCorner(1)) * ppu,
                bone.LocalToWorld(region.GetCorner(2)) * ppu, bone.LocalToWorld(region.GetCorner(3)) * ppu,
                new Vector2(r.U0, 1f - r.V1), new Vector2(r.U1, 1f - r.V1), new Vector2(r.U1, 1f - r.V0), new Vector2(r.U0, 1f - r.V0),
                color, Material ?? r.Page.Material);
        }
    }
}
