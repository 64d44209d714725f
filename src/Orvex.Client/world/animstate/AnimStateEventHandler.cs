/*
 * Seals the animator's three callbacks and forwards them to OnEnter, OnFire and OnExit, so a
 * subclass cannot skip resetting the last time seen, on which the trigger test depends.
 */
using Platform.Animation;

namespace GameLogic.AnimState;

/// <summary>A state behaviour that acts by itself: on entering the state, when its time passes <see cref="m_TriggerTime"/>, and on leaving it.</summary>
public abstract class AnimStateEventHandler : StateBehaviour
{
    public float m_TriggerTime = 0.5f;
    public float m_LastNormalizedTime;

    public virtual void OnEnter(StateAnimator animator, StateInfo stateInfo, int layerIndex) { }

    public abstract void OnFire(StateAnimator animator, StateInfo stateInfo, int layerIndex);

    public virtual void OnExit(StateAnimator animator, StateInfo stateInfo, int layerIndex) { }

    public sealed override void OnStateEnter(StateAnimator animator, StateInfo stateInfo, int layerIndex)
    {
        // A negative time marks a fresh entry: with the trigger at 0.5, a first update at 0.6
        // fires at once and one at 0.2 does not.
        m_LastNormalizedTime = -1f;
        OnEnter(animator, stateInfo, layerIndex);
    }

    public sealed override void OnStateUpdate(StateAnimator animator, StateInfo stateInfo, int layerIndex)
    {
        if (AnimStateTrigger.Crossed(ref m_LastNormalizedTime, m_TriggerTime, stateInfo)) OnFire(animator, stateInfo, layerIndex);
    }

    /// <summary>
    /// Runs even if the trigger was never reached, so an OnExit must not rely on OnFire having run.
    /// </summary>
    public sealed override void OnStateExit(StateAnimator animator, StateInfo stateInfo, int layerIndex) => OnExit(animator, stateInfo, layerIndex);
}
