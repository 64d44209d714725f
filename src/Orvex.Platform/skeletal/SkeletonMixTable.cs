namespace Platform.Skeletal;

/// <summary>How long a track blends from one animation into the next: a default and durations for chosen pairs.</summary>
public sealed class SkeletonMixTable
{
    private readonly Dictionary<(string From, string To), float> m_Pairs = [];

    /// <summary>Seconds of blending between animations without a pair of their own.</summary>
    public float DefaultMix { get; set; }

    public void SetMix(string from, string to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        m_Pairs[(from, to)] = Math.Max(0f, seconds);
    }

    public float GetMix(string? from, string? to) =>
        from is not null && to is not null && m_Pairs.TryGetValue((from, to), out float seconds) ? seconds : DefaultMix;
}
