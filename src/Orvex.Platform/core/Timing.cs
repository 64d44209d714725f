namespace Platform;

/// <summary>
/// Frame timing. Times advance once per frame in the early update from the host's frame time; inside a
/// fixed step <see cref="DeltaTime"/> is the fixed step. Routines' real-time waits use the unscaled sum
/// of frame times, so a headless host with a fixed frame time is fully deterministic.
/// </summary>
public static class Timing
{
    internal static double s_Time;
    internal static double s_UnscaledTime;
    internal static double s_FixedTime;
    private static float s_DeltaTime;
    private static float s_UnscaledDeltaTime;
    private static float s_TimeScale = 1f;
    private static float s_FixedDeltaTime = 0.02f;
    private static float s_MaximumDeltaTime = 1f / 3f;
    private static double s_FixedAccumulator;
    internal static bool s_InFixedStep;
    private static int s_FrameCount;
    private static readonly System.Diagnostics.Stopwatch s_Clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Scaled seconds since the previous frame (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => s_InFixedStep ? s_FixedDeltaTime : s_DeltaTime;

    public static float UnscaledDeltaTime => s_UnscaledDeltaTime;

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float Time => (float)s_Time;

    public static double TimeAsDouble => s_Time;

    public static float UnscaledTime => (float)s_UnscaledTime;

    public static float FixedTime => (float)s_FixedTime;

    /// <summary>Wall-clock seconds since the process started.</summary>
    public static float RealTimeSinceStartup => (float)s_Clock.Elapsed.TotalSeconds;

    /// <summary>Frames started so far (1 during the first frame).</summary>
    public static int FrameCount => s_FrameCount;

    public static bool InFixedStep => s_InFixedStep;

    public static float TimeScale
    {
        get => s_TimeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of at least 0.");
            s_TimeScale = value;
        }
    }

    public static float FixedDeltaTime
    {
        get => s_FixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be above 0.");
            s_FixedDeltaTime = value;
        }
    }

    /// <summary>The largest scaled frame time; longer frames are cut to it so fixed steps cannot pile up.</summary>
    public static float MaximumDeltaTime
    {
        get => s_MaximumDeltaTime;
        set => s_MaximumDeltaTime = Math.Max(value, s_FixedDeltaTime);
    }

    internal static void Reset()
    {
        s_Time = s_UnscaledTime = s_FixedTime = 0;
        s_DeltaTime = s_UnscaledDeltaTime = 0f;
        s_TimeScale = 1f;
        s_FixedDeltaTime = 0.02f;
        s_MaximumDeltaTime = 1f / 3f;
        s_FixedAccumulator = 0;
        s_InFixedStep = false;
        s_FrameCount = 0;
    }

    internal static void BeginFrame() => s_FrameCount++;

    internal static void Advance(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0f;
        s_UnscaledDeltaTime = unscaledDelta;
        s_DeltaTime = Math.Min(unscaledDelta * s_TimeScale, s_MaximumDeltaTime);
        s_UnscaledTime += unscaledDelta;
        s_Time += s_DeltaTime;
        s_FixedAccumulator += s_DeltaTime;
    }

    /// <summary>Takes one due fixed step, if any; a small epsilon keeps 0.02 + 0.02 + ... from drifting a step late.</summary>
    internal static bool TakeFixedStep()
    {
        if (s_FixedAccumulator + 1e-7 < s_FixedDeltaTime) return false;
        s_FixedAccumulator -= s_FixedDeltaTime;
        s_FixedTime += s_FixedDeltaTime;
        return true;
    }
}
