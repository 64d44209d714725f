namespace Platform.Skeletal;

/// <summary>A bone's scale: factors of its set-up scale.</summary>
public sealed class ScaleTimeline(int keys, int boneIndex) : SkeletonTimeline(keys)
{
    private readonly float[] m_X = new float[keys];
    private readonly float[] m_Y = new float[keys];

    public int BoneIndex { get; } = boneIndex;

    internal void SetKey(int key, float time, float x, float y)
    {
        SetTime(key, time);
        m_X[key] = x;
        m_Y[key] = y;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int k = Locate(time, out float p);
        if (k < 0) return;
        float x = m_X[k], y = m_Y[k];
        if (k + 1 < m_X.Length)
        {
            x += (m_X[k + 1] - x) * p;
            y += (m_Y[k + 1] - y) * p;
        }
        var bone = skeleton.m_Bones[BoneIndex];
        bone.ScaleX += (bone.Data.ScaleX * x - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * y - bone.ScaleY) * alpha;
    }
}
