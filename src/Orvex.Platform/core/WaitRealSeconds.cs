namespace Platform;

/// <summary>Yielded by a routine to wait this many seconds of unscaled time (time scale ignored).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
