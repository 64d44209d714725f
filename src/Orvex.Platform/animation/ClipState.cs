namespace Platform.Animation;

/// <summary>How one clip of a <see cref="ClipPlayer"/> plays: its time, speed, weight and wrap.</summary>
public sealed class ClipState
{
    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        Wrap = clip.Wrap;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds since the clip began (past its length for a looping clip).</summary>
    public float Time { get; set; }

    public float Length => Clip.Length;

    /// <summary>Time as a fraction of the length: 1 after one play.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    public float Weight { get; set; }

    public ClipWrap Wrap { get; set; }

    /// <summary>Playing (it advances and poses).</summary>
    public bool Enabled { get; set; }

    // A cross-fade moves the weight towards this at this rate (per second); 0 when not fading.
    internal float m_FadeTarget;
    internal float m_FadeRate;
    // Just began: events at time 0 fire with the first advance.
    internal bool m_Fresh;
}
