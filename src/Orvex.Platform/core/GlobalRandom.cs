namespace Platform;

/// <summary>
/// The one random generator the whole program shares (xorshift128). Its state can be read and put
/// back, so a routine can seed it, draw, and restore it without changing the sequence that everything
/// else sees. Seeded from the clock when first used. Main thread only.
/// </summary>
public static class GlobalRandom
{
    private static uint s_X, s_Y, s_Z, s_W;

    static GlobalRandom() => InitState(Environment.TickCount);

    public static RandomState State
    {
        get => new(s_X, s_Y, s_Z, s_W);
        set
        {
            // An all-zero state would give zeros for ever.
            if ((value.X | value.Y | value.Z | value.W) == 0) throw new ArgumentException("A random state is never all zero.", nameof(value));
            (s_X, s_Y, s_Z, s_W) = (value.X, value.Y, value.Z, value.W);
        }
    }

    /// <summary>Starts the sequence that <paramref name="seed"/> always gives.</summary>
    public static void InitState(int seed)
    {
        // Each word from the one before by a multiplier with good bit mixing; the +1 keeps the state off zero.
        s_X = (uint)seed;
        s_Y = s_X * 1812433253u + 1u;
        s_Z = s_Y * 1812433253u + 1u;
        s_W = s_Z * 1812433253u + 1u;
    }

    private static uint Next()
    {
        uint t = s_X ^ (s_X << 11);
        s_X = s_Y;
        s_Y = s_Z;
        s_Z = s_W;
        s_W = s_W ^ (s_W >> 19) ^ t ^ (t >> 8);
        return s_W;
    }

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => (Next() & 0x7FFFFFu) / 8388607f;

    /// <summary>A value in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>), the maximum excluded; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)((long)max - min);
        return (int)(min + Next() % span);
    }
}
