using System.Numerics;

namespace GameLogic.Actor;

/// <summary>
/// Walks the actor in a straight line at its move speed: started by <see cref="EActorEvent.MoveBegin"/>,
/// stopped by <see cref="EActorEvent.MoveCancel"/> (no end event, no callback), ended on arrival by
/// <see cref="EActorEvent.MoveEnd"/>, the <c>Moving</c> notifier and the callback, in that order.
/// </summary>
public sealed class MoveComponent : ActorComponent, IEventHandler
{
    private bool m_Moving;
    private Vector2 m_MoveTarget;
    private Vector2 m_MoveDir;
    private Action? m_OnMoveCompleted;

    public override void OnEnter()
    {
        var actor = Context!;
        actor.AddListener((int)EActorEvent.MoveBegin, this);
        actor.AddListener((int)EActorEvent.MoveCancel, this);
    }

    public override void OnExit()
    {
        var actor = Context!;
        actor.RemoveListener((int)EActorEvent.MoveBegin, this);
        actor.RemoveListener((int)EActorEvent.MoveCancel, this);
    }

    public override void OnEnable() => Reset();

    public override void OnDisable() => Reset();

    // The actor's Moving notifier is left as it is.
    private void Reset()
    {
        m_Moving = false;
        m_MoveTarget = Vector2.Zero;
        m_MoveDir = Vector2.Zero;
        m_OnMoveCompleted = null;
    }

    public void OnEvent(int id, EventArgs? args)
    {
        var actor = Context!;
        if (id == (int)EActorEvent.MoveBegin && args is MoveArgs move)
        {
            m_MoveTarget = move.target;
            m_OnMoveCompleted = move.onCompleted;
            var offset = m_MoveTarget - actor.Position;
            m_MoveDir = offset == Vector2.Zero ? actor.Forward : Vector2.Normalize(offset);
            m_Moving = true;
            actor.Forward = m_MoveDir;
            actor.Moving.Value = true;
        }
        else if (id == (int)EActorEvent.MoveCancel && m_Moving)
        {
            m_Moving = false;
            actor.Moving.Value = false;
            m_OnMoveCompleted = null;
        }
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!m_Moving)
            return;
        var actor = Context!;
        float step = actor.MoveSpeed * deltaTime;
        if (Vector2.Distance(actor.Position, m_MoveTarget) > step)
        {
            actor.Position += m_MoveDir * step;
            return;
        }
        actor.Position = m_MoveTarget;
        actor.Forward = m_MoveDir;
        if (actor.AutoLookAtPlayer)
            actor.FRotation = ActorEntityBase.s_DefaultRotation;
        m_Moving = false;
        actor.SendEvent((int)EActorEvent.MoveEnd, null);
        actor.Moving.Value = false;
        // Kept until the next move or reset.
        m_OnMoveCompleted?.Invoke();
    }
}
