using Platform.Animation;
using Platform.Skeletal;

namespace GameLogic.Utility;

/// <summary>
/// A state behaviour that freezes the animator-driven skeleton on its object on the pose it has once
/// the state has played (normalised time 0.99). Nothing here lets it move again.
/// </summary>
public sealed class SkeletalAnimationPauser : StateBehaviour
{
    private SkeletonStateView? m_SkeletonAnimation;

    public override void OnStateUpdate(StateAnimator animator, StateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.NormalizedTime < 0.99f) return;
        if (m_SkeletonAnimation is null || m_SkeletonAnimation.IsDestroyed) m_SkeletonAnimation = animator.SceneObject.GetComponent<SkeletonStateView>();
        if (m_SkeletonAnimation is not null) m_SkeletonAnimation.Posing = false;
    }
}
