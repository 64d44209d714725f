using Platform.Animation;

namespace GameLogic.AnimState;

/// <summary>
/// Raises the integer event <see cref="m_EventID"/> of the animated object (its instance id) when the
/// state's time passes <see cref="m_TriggerTime"/>. While layer 0 blends between states nothing is
/// tested, so a point passed during the blend fires at the first update after it.
/// </summary>
public sealed class AnimStateEventEmitter : StateBehaviour
{
    public int m_EventID = 10000;
    public float m_TriggerTime = 0.5f;
    public float m_LastNormalizedTime;

    public override void OnStateEnter(StateAnimator animator, StateInfo stateInfo, int layerIndex) => m_LastNormalizedTime = -1f;

    public override void OnStateUpdate(StateAnimator animator, StateInfo stateInfo, int layerIndex)
    {
        if (animator.IsInTransition(0)) return;
        if (AnimStateTrigger.Crossed(ref m_LastNormalizedTime, m_TriggerTime, stateInfo))
            AnimStateEventMgr.Instance.FireEvent(animator.SceneObject.InstanceId, m_EventID);
    }
}
