/*
 * Passes the on-screen changes of the notifier under the actor's quad to one handler, between
 * OnEnter, which subscribes, and OnExit, which unsubscribes and drops the handler.
 */
using GameLogic.Utility;
using Platform;

namespace GameLogic.Actor;

/// <summary>Tells a listener when the actor's quad comes on screen and when it leaves it.</summary>
public sealed class VisibleComponent : ActorComponent
{
    private ScreenVisibleNotifier? m_VisibleNotifier;
    private Action<bool>? m_Handler;
    private readonly Action<bool> m_OnVisibleChanged;

    public VisibleComponent() => m_OnVisibleChanged = OnVisibleChanged;

    public new Actor2DEntity? Context => base.Context as Actor2DEntity;

    public void SetListener(Action<bool>? handler) => m_Handler = handler;

    public override void OnEnter()
    {
        var quad = Context?.Actor2D;
        if (quad is null)
            return;
        // A notifier already under the quad is reused; one is added only when the search finds
        // none.
        m_VisibleNotifier = quad.GetComponentInChildren<ScreenVisibleNotifier>() ?? quad.AddComponent<ScreenVisibleNotifier>();
        m_VisibleNotifier.OnVisibleChanged += m_OnVisibleChanged;
    }

    private void OnVisibleChanged(bool visible) => m_Handler?.Invoke(visible);

    public override void OnExit()
    {
        // The listener does not outlast the exit, so it must be set again afterwards.
        m_Handler = null;
        // The notifier may be null, when OnEnter found no quad, or already destroyed.
        if (PlatformObject.Exists(m_VisibleNotifier))
            m_VisibleNotifier!.OnVisibleChanged -= m_OnVisibleChanged;
        m_VisibleNotifier = null;
    }
}
