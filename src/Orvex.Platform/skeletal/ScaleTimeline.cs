/*
 * Scales one bone by sampled factors, leaving it untouched before the first key.
 */
namespace Platform.Skeletal;

/// <summary>A bone's scale: factors of its set-up scale.</summary>
public sealed class ScaleTimeline(int keys, int boneIndex) : BoneVectorTimeline(keys, boneIndex)
{
    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (!Sample(time, out float x, out float y)) return;
        var bone = skeleton.m_Bones[BoneIndex];
        // Alpha moves the current scale towards set-up times factor: from 1 to 2 at 0.25 gives
        // 1.25.
        bone.ScaleX += (bone.Data.ScaleX * x - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * y - bone.ScaleY) * alpha;
    }
}
