namespace Platform.Skeletal;

/// <summary>
/// A skeleton in the world played by tracks: <see cref="Playback"/> advances in the frame's animation
/// pass and poses the skeleton. <see cref="AnimationName"/> and <see cref="Loop"/> set what track 0 plays.
/// </summary>
public sealed class SkeletonView : SkeletonRenderer
{
    private string? m_AnimationName;
    private bool m_Loop = true;

    private SkeletonPlayback? m_Playback;

    /// <summary>The tracks, once the skeleton exists.</summary>
    public SkeletonPlayback? Playback
    {
        get
        {
            _ = Skeleton; // a copy makes its skeleton and tracks here
            return m_Playback;
        }
        private set => m_Playback = value;
    }

    /// <summary>What track 0 plays; setting it starts that animation (blending as the mixes say).</summary>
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

    /// <summary>Whether the animation set through <see cref="AnimationName"/> loops.</summary>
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

    /// <summary>Plays by unscaled time, so it runs on while the time scale is 0.</summary>
    public bool UnscaledTime { get; set; }

    private protected override void CopiedViewState() => m_Playback = null;

    private protected override void Initialized()
    {
        Playback = new SkeletonPlayback(Skeleton!.Data, DataAsset?.Mixes);
        if (!string.IsNullOrEmpty(m_AnimationName)) Playback.SetAnimation(0, m_AnimationName, m_Loop);
        Pose();
    }

    /// <summary>Advances the tracks by <paramref name="delta"/> seconds now and poses the skeleton (0 shows what was set).</summary>
    public void UpdateNow(float delta)
    {
        if (Playback is null) return;
        Playback.Update(delta * TimeScale);
        Pose();
    }

    private protected override void Advance(float scaledDelta, float unscaledDelta) => UpdateNow(UnscaledTime ? unscaledDelta : scaledDelta);

    private void Pose()
    {
        if (Skeleton is not { } skeleton || Playback is null) return;
        Playback.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }
}
