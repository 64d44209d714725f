/*
 * Turns one bone by keyed angles: Apply finds the key, interpolates, adds the set-up rotation and
 * moves the bone towards that target by alpha.
 */
namespace Platform.Skeletal;

/// <summary>A bone's rotation: degrees added to its set-up rotation, blended the short way round.</summary>
public sealed class RotateTimeline(int keys, int boneIndex) : SkeletonTimeline(keys)
{
    private readonly float[] m_Angles = new float[keys];

    public int BoneIndex { get; } = boneIndex;

    internal void SetKey(int key, float time, float angle)
    {
        SetTime(key, time);
        m_Angles[key] = angle;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int k = Locate(time, out float p);
        if (k < 0) return;
        // The last key holds. Between keys the degrees blend as plain numbers: 350 to 10 passes
        // through 180.
        float angle = k + 1 < m_Angles.Length ? m_Angles[k] + (m_Angles[k + 1] - m_Angles[k]) * p : m_Angles[k];
        var bone = skeleton.m_Bones[BoneIndex];
        float target = bone.Data.Rotation + angle;
        if (alpha >= 1f)
        {
            bone.Rotation = target;
            return;
        }
        // Brings the difference within half a turn: from 350 to 10, -340 becomes 20, and alpha 0.5
        // gives 360.
        float delta = (target - bone.Rotation) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        bone.Rotation += delta * alpha;
    }
}
