namespace Platform.Device;

/// <summary>The device's vibrator. The desktop counts and logs what a phone would feel.</summary>
public static class Vibration
{
    private static int s_Count;

    /// <summary>Whether the device has a vibrator (a phone has; tests may say otherwise).</summary>
    public static bool IsSupported { get; set; } = true;

    /// <summary>Vibrations so far in this world.</summary>
    public static int Count => Volatile.Read(ref s_Count);

    /// <summary>The last vibration's length in milliseconds.</summary>
    public static int LastMilliseconds { get; private set; }

    /// <summary>One short vibration of the engine's default length; nothing without a vibrator.</summary>
    public static void Vibrate() => Vibrate(400);

    public static void Vibrate(int milliseconds)
    {
        if (!IsSupported) return;
        Interlocked.Increment(ref s_Count);
        LastMilliseconds = milliseconds;
        PlatformLog.Info($"Vibration: {milliseconds} ms");
    }

    internal static void Reset()
    {
        s_Count = 0;
        LastMilliseconds = 0;
        IsSupported = true;
    }
}
