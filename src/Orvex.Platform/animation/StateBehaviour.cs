namespace Platform.Animation;

/// <summary>
/// Code on an animator state: called when the state is entered, once per animator update while it is
/// playing (also while it blends in or out), and when it is left. Each animator gets its own copy, so
/// fields keep per-animator values.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(StateAnimator animator, StateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(StateAnimator animator, StateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(StateAnimator animator, StateInfo stateInfo, int layerIndex) { }

    /// <summary>The copy an animator works on; shallow by default.</summary>
    protected internal virtual StateBehaviour Copy() => (StateBehaviour)MemberwiseClone();
}
