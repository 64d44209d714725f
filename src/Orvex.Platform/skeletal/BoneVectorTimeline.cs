namespace Platform.Skeletal;

/// <summary>Keys of an x/y pair on one bone (its offset or its scale), blended linearly between keys.</summary>
public abstract class BoneVectorTimeline : SkeletonTimeline
{
    private readonly float[] m_X;
    private readonly float[] m_Y;

    private protected BoneVectorTimeline(int keys, int boneIndex) : base(keys)
    {
        m_X = new float[keys];
        m_Y = new float[keys];
        BoneIndex = boneIndex;
    }

    public int BoneIndex { get; }

    internal void SetKey(int key, float time, float x, float y)
    {
        SetTime(key, time);
        m_X[key] = x;
        m_Y[key] = y;
    }

    /// <summary>The keyed pair at <paramref name="time"/>; false before the first key.</summary>
    private protected bool Sample(float time, out float x, out float y)
    {
        int k = Locate(time, out float p);
        if (k < 0)
        {
            x = y = 0f;
            return false;
        }
        x = m_X[k];
        y = m_Y[k];
        if (k + 1 < m_X.Length)
        {
            x += (m_X[k + 1] - x) * p;
            y += (m_Y[k + 1] - y) * p;
        }
        return true;
    }
}
