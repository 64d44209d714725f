namespace Platform.Skeletal;

/// <summary>A bone's position: an offset added to its set-up position.</summary>
public sealed class TranslateTimeline(int keys, int boneIndex) : BoneVectorTimeline(keys, boneIndex)
{
    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (!Sample(time, out float x, out float y)) return;
        var bone = skeleton.m_Bones[BoneIndex];
        bone.X += (bone.Data.X + x - bone.X) * alpha;
        bone.Y += (bone.Data.Y + y - bone.Y) * alpha;
    }
}
