using Platform.Animation;

namespace GameLogic.AnimState;

/// <summary>
/// Starts the skeletal effect of row <see cref="m_EffectID"/> on the animated object at the trigger;
/// with <see cref="m_ClearOnExit"/> the last one started is stopped when the state is left.
/// </summary>
public sealed class AnimStateEventHandlerPlayEffect : AnimStateEventHandler
{
    public int m_EffectID;
    public bool m_ClearOnExit;
    public int m_EffectInstanceID = -1;

    public override void OnEnter(StateAnimator animator, StateInfo stateInfo, int layerIndex) => m_EffectInstanceID = -1;

    public override void OnFire(StateAnimator animator, StateInfo stateInfo, int layerIndex) =>
        m_EffectInstanceID = EffectMgr.Instance.PlaySkeletalEffect(m_EffectID, animator.Transform);

    public override void OnExit(StateAnimator animator, StateInfo stateInfo, int layerIndex)
    {
        if (m_ClearOnExit && m_EffectInstanceID >= 0) EffectMgr.Instance.StopSkeletalEffect(m_EffectInstanceID);
    }
}
