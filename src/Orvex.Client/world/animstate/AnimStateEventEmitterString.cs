using Platform.Animation;

namespace GameLogic.AnimState;

/// <summary>Raises the text event <see cref="m_EventID"/>, with the animated object's instance id, when the state's time passes <see cref="m_TriggerTime"/>.</summary>
public sealed class AnimStateEventEmitterString : StateBehaviour
{
    public float m_TriggerTime = 0.5f;
    public string m_EventID = "";
    public float m_LastNormalizedTime;

    public override void OnStateEnter(StateAnimator animator, StateInfo stateInfo, int layerIndex) => m_LastNormalizedTime = -1f;

    public override void OnStateUpdate(StateAnimator animator, StateInfo stateInfo, int layerIndex)
    {
        if (AnimStateTrigger.Crossed(ref m_LastNormalizedTime, m_TriggerTime, stateInfo))
            AnimStateEventMgr.Instance.FireEvent(m_EventID, animator.SceneObject.InstanceId);
    }
}
