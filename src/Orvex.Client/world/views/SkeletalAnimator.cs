using Platform;
using Platform.Skeletal;

namespace GameLogic.Utility;

/// <summary>Track-based control of the UI skeleton on the same object, for scripts.</summary>
public sealed class SkeletalAnimator : Behaviour
{
    private SkeletonUIView? _skeletonGraphic;

    public SkeletonUIView? skeletonGraphic => _skeletonGraphic ??= SceneObject.GetComponent<SkeletonUIView>();

    public SkeletonTrack? SetAnimation(int trackIndex, string animationName, bool loop) =>
        skeletonGraphic?.Playback?.SetAnimation(trackIndex, animationName, loop);

    public SkeletonTrack? AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        skeletonGraphic?.Playback?.AddAnimation(trackIndex, animationName, loop, delay);

    /// <summary>The first animation of that name in the skeleton's data, or null.</summary>
    public SkeletonClip? GetAnimation(string name)
    {
        var data = skeletonGraphic?.SkeletonData;
        if (data is null)
            return null;
        foreach (var clip in data.Clips)
            if (clip.Name == name)
                return clip;
        return null;
    }
}
