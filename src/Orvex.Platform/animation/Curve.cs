namespace Platform.Animation;

/// <summary>
/// A curve of one number over time: keys in time order joined by cubic Hermite segments, whose tangents
/// are the keys' slopes (an infinite tangent holds the value until the next key). Evaluating allocates
/// nothing; a curve with no key is 0 everywhere.
/// </summary>
public sealed class Curve
{
    private CurveKey[] m_Keys;
    private int m_Count;

    public Curve() => m_Keys = [];

    public Curve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        m_Keys = [.. keys];
        m_Count = keys.Length;
        Array.Sort(m_Keys, 0, m_Count, KeyOrder.Instance);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), its tangents the line's slope.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static Curve Identity() => Linear(0f, 0f, 1f, 1f);

    public static Curve Constant(float t0, float t1, float value) =>
        new(new CurveKey(t0, value), new CurveKey(t1, value));

    public CurveWrap PreWrap { get; set; }

    public CurveWrap PostWrap { get; set; }

    public int KeyCount => m_Count;

    public CurveKey this[int index] => (uint)index < (uint)m_Count ? m_Keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Duration => m_Count == 0 ? 0f : m_Keys[m_Count - 1].Time;

    /// <summary>Adds a key in time order; a key at the time of an existing one replaces it. Returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        int i = 0;
        while (i < m_Count && m_Keys[i].Time < key.Time) i++;
        if (i < m_Count && m_Keys[i].Time == key.Time)
        {
            m_Keys[i] = key;
            return i;
        }
        if (m_Count == m_Keys.Length) Array.Resize(ref m_Keys, Math.Max(4, m_Count * 2));
        Array.Copy(m_Keys, i, m_Keys, i + 1, m_Count - i);
        m_Keys[i] = key;
        m_Count++;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public float Evaluate(float time)
    {
        int n = m_Count;
        if (n == 0) return 0f;
        var keys = m_Keys;
        if (n == 1) return keys[0].Value;
        float start = keys[0].Time, end = keys[n - 1].Time;
        if (time < start || time > end) time = Wrap(time, start, end, time < start ? PreWrap : PostWrap);
        if (time <= start) return keys[0].Value;
        if (time >= end) return keys[n - 1].Value;

        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float end, CurveWrap wrap)
    {
        float length = end - start;
        if (wrap == CurveWrap.Clamp || length <= 0f) return Math.Clamp(time, start, end);
        float offset = time - start;
        if (wrap == CurveWrap.Loop)
        {
            offset -= MathF.Floor(offset / length) * length;
            return start + offset;
        }
        float period = 2f * length;
        offset -= MathF.Floor(offset / period) * period;
        return start + (offset <= length ? offset : period - offset);
    }

    private sealed class KeyOrder : IComparer<CurveKey>
    {
        public static readonly KeyOrder Instance = new();
        public int Compare(CurveKey a, CurveKey b) => a.Time.CompareTo(b.Time);
    }
}
