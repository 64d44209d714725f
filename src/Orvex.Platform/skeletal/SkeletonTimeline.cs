namespace Platform.Skeletal;

/// <summary>
/// Keys of one property of a skeleton over time. Bone keys are relative to the set-up pose (angles and
/// offsets added, scales multiplied); applying a timeline at a weight moves the property that share of
/// the way from what it has to the keyed value.
/// </summary>
public abstract class SkeletonTimeline
{
    private protected readonly float[] m_Times;
    internal readonly KeyCurves m_Curves;

    private protected SkeletonTimeline(int keys)
    {
        m_Times = new float[keys];
        m_Curves = new KeyCurves(keys);
    }

    public int KeyCount => m_Times.Length;

    /// <summary>The time of the last key.</summary>
    public float Duration => m_Times.Length == 0 ? 0f : m_Times[^1];

    internal void SetTime(int key, float time) => m_Times[key] = time;

    internal abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The key at or before <paramref name="time"/> (-1 before the first) and how far towards the next the time is.</summary>
    private protected int Locate(float time, out float percent)
    {
        var times = m_Times;
        percent = 0f;
        if (times.Length == 0 || time < times[0]) return -1;
        int last = times.Length - 1;
        if (time >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        percent = span > 0f ? m_Curves.Percent(lo, (time - times[lo]) / span) : 0f;
        return lo;
    }
}
