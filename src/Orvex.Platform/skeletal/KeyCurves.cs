namespace Platform.Skeletal;

/// <summary>
/// How each key of a timeline moves on to the next: in a straight line, held until the next key
/// ("stepped"), or along a cubic Bézier from (0, 0) to (1, 1) with two control points.
/// </summary>
internal sealed class KeyCurves
{
    public const byte Linear = 0, Stepped = 1, Bezier = 2;

    private readonly byte[] m_Kinds;
    private readonly float[] m_Controls;

    public KeyCurves(int keys)
    {
        m_Kinds = new byte[keys];
        m_Controls = new float[keys * 4];
    }

    public void SetStepped(int key) => m_Kinds[key] = Stepped;

    public void SetBezier(int key, float cx1, float cy1, float cx2, float cy2)
    {
        m_Kinds[key] = Bezier;
        int o = key * 4;
        m_Controls[o] = Math.Clamp(cx1, 0f, 1f);
        m_Controls[o + 1] = cy1;
        m_Controls[o + 2] = Math.Clamp(cx2, 0f, 1f);
        m_Controls[o + 3] = cy2;
    }

    /// <summary>How far from key <paramref name="key"/> to the next the value is at <paramref name="t"/> (0 to 1) of the time between them.</summary>
    public float Percent(int key, float t)
    {
        switch (m_Kinds[key])
        {
            case Stepped: return 0f;
            case Bezier:
                int o = key * 4;
                return SolveBezier(t, m_Controls[o], m_Controls[o + 1], m_Controls[o + 2], m_Controls[o + 3]);
            default: return t;
        }
    }

    private static float SolveBezier(float x, float cx1, float cy1, float cx2, float cy2)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        // x(s) rises monotonically on [0, 1] since the controls' x lie in [0, 1]: Newton steps from s = x,
        // guarded by bisection bounds.
        float s = x, lo = 0f, hi = 1f;
        for (int i = 0; i < 12; i++)
        {
            float u = 1f - s;
            float xs = 3f * u * u * s * cx1 + 3f * u * s * s * cx2 + s * s * s;
            float err = xs - x;
            if (MathF.Abs(err) < 1e-5f) break;
            if (err > 0f) hi = s; else lo = s;
            float dx = 3f * u * u * cx1 + 6f * u * s * (cx2 - cx1) + 3f * s * s * (1f - cx2);
            float next = dx > 1e-6f ? s - err / dx : (lo + hi) / 2f;
            s = next > lo && next < hi ? next : (lo + hi) / 2f;
        }
        float v = 1f - s;
        return 3f * v * v * s * cy1 + 3f * v * s * s * cy2 + s * s * s;
    }
}
