namespace Platform;

/// <summary>
/// Yielded by a routine to wait this many seconds of scaled time. The wait starts when it is yielded,
/// so one instance can be cached and yielded again.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
