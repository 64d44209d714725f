namespace Platform.Skeletal;

/// <summary>
/// One animation playing or waiting on a track of a <see cref="SkeletonPlayback"/>: its time, speed,
/// the animation it blends in from and the one queued after it. An empty entry (no animation) blends
/// the track back to the set-up pose.
/// </summary>
public sealed class SkeletonTrack
{
    internal SkeletonTrack(int trackIndex, SkeletonClip? clip, bool loop)
    {
        TrackIndex = trackIndex;
        Clip = clip;
        Loop = loop;
    }

    public int TrackIndex { get; }

    /// <summary>The animation, or null for an empty entry.</summary>
    public SkeletonClip? Clip { get; }

    public string Name => Clip?.Name ?? "";

    public bool Loop { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>How much the entry poses over what lies below it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds played since the entry became current (speed included).</summary>
    public float TrackTime { get; set; }

    /// <summary>For a queued entry: seconds after the previous entry started at which this one starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds over which it blends in from <see cref="MixingFrom"/>.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>The entry it blends in from, until the blend is done.</summary>
    public SkeletonTrack? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow.</summary>
    public SkeletonTrack? Next { get; internal set; }

    /// <summary>The animation's time inside its current play.</summary>
    public float AnimationTime => Clip?.LocalTime(TrackTime, Loop) ?? 0f;

    /// <summary>Whether one play has finished (for a looping entry: at least one loop).</summary>
    public bool IsComplete => Clip is null || TrackTime >= Clip.Duration;

    /// <summary>The entry became current.</summary>
    public Action<SkeletonTrack>? Start { get; set; }

    /// <summary>The entry left its track (replaced, cleared, or blended out).</summary>
    public Action<SkeletonTrack>? End { get; set; }

    /// <summary>A play ended: once for a single play, at every loop's end for a looping one.</summary>
    public Action<SkeletonTrack>? Complete { get; set; }

    public Action<SkeletonTrack, SkeletonEvent>? Event { get; set; }

    internal bool m_Fresh = true;
    internal bool m_Ended;
}
