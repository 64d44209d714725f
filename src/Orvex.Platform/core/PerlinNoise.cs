namespace Platform;

/// <summary>
/// The layer's smooth 2D noise: gradient noise over a unit lattice, mapped to about [0, 1] and 0.5 at
/// every lattice point. It is its own (a fixed shuffle, eight gradient directions), not any other
/// program's table, and the same on every machine.
/// </summary>
public static class PerlinNoise
{
    private static readonly byte[] s_Perm = MakePermutation();

    private static byte[] MakePermutation()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        // Fisher-Yates with a fixed linear congruential sequence: the table never changes between runs.
        uint state = 0x2545F491u;
        for (int i = 255; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            int j = (int)((state >> 8) % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        Array.Copy(p, 0, p, 256, 256);
        return p;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    /// <summary>The noise at (<paramref name="x"/>, <paramref name="y"/>), in [0, 1].</summary>
    public static float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        x -= fx;
        y -= fy;
        float u = Fade(x), v = Fade(y);
        var p = s_Perm;
        int a = p[xi] + yi, b = p[xi + 1] + yi;
        float bottom = Lerp(Grad(p[a], x, y), Grad(p[b], x - 1f, y), u);
        float top = Lerp(Grad(p[a + 1], x, y - 1f), Grad(p[b + 1], x - 1f, y - 1f), u);
        // The raw sum stays within about ±1; halved and shifted it lands in [0, 1].
        return Math.Clamp(Lerp(bottom, top, v) * 0.5f + 0.5f, 0f, 1f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
