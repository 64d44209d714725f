/*
 * Runs a teleport as a state machine driven by events and frame updates. OnEvent takes a request
 * only in Finish, storing target, direction and callback; OnUpdate then steps m_Phase through
 * FadeIn and FadeOut back to Finish. Both fades share m_FadeTime, which restarts at zero for each,
 * and this timer, not the alpha tween, decides when a phase ends.
 */
using System.Numerics;

namespace GameLogic.Actor;

/// <summary>
/// Teleports the actor: it fades out over <see cref="s_FadeInTime"/> while walking on, appears at the
/// target facing the default way and playing "Idle", fades in over <see cref="s_FadeOutTime"/>, then
/// calls back and sends <see cref="EActorEvent.TeleportEnd"/>. A request during a teleport is ignored.
/// </summary>
public sealed class TeleportComponent : ActorComponent, IEventHandler
{
    public enum MovePhase
    {
        /// <summary>
        /// Alpha goes from 1 to 0 in this phase, so the actor disappears here and reappears in
        /// FadeOut.
        /// </summary>
        FadeIn = 0,
        FadeOut = 1,
        Finish = 2,
    }

    public static readonly float s_FadeInTime = 0.3f;
    public static readonly float s_FadeOutTime = 0.25f;

    private float m_FadeTime;
    private Vector2 m_MoveTarget;
    private Vector2 m_MoveDir;
    private Action? m_OnMoveCompleted;
    private MovePhase m_Phase = MovePhase.Finish;

    public MovePhase Phase => m_Phase;

    public override void OnEnable() => Context!.AddListener((int)EActorEvent.TeleportBegin, this);

    public override void OnDisable() => Context!.RemoveListener((int)EActorEvent.TeleportBegin, this);

    public void OnEvent(int id, EventArgs? args)
    {
        if (id != (int)EActorEvent.TeleportBegin || args is not TeleportArgs teleport || m_Phase != MovePhase.Finish)
            return;
        var actor = Context!;
        m_MoveTarget = teleport.target;
        m_OnMoveCompleted = teleport.onCompleted;
        var offset = m_MoveTarget - actor.Position;
        // Normalizing a zero vector would give NaN, so a teleport to the current position keeps a
        // zero direction and the actor stands still while fading.
        m_MoveDir = offset == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(offset);
        m_Phase = MovePhase.FadeIn;
        m_FadeTime = 0f;
        actor.TweenAlpha(1f, 0f, s_FadeInTime);
        actor.Forward = m_MoveDir;
        actor.Moving.Value = true;
    }

    public override void OnUpdate(float deltaTime)
    {
        var actor = Context!;
        switch (m_Phase)
        {
            case MovePhase.FadeIn:
                m_FadeTime += deltaTime;
                // With updates of 0.125 s the timer reads 0.125, 0.25, 0.375, so the third update
                // jumps to the target; the excess 0.075 s is dropped.
                if (m_FadeTime > s_FadeInTime)
                {
                    m_Phase = MovePhase.FadeOut;
                    actor.Position = m_MoveTarget;
                    actor.FRotation = ActorEntityBase.s_DefaultRotation;
                    m_FadeTime = 0f;
                    actor.PlayAnimationNow(ActorDefine.s_AnimIdle);
                    actor.TweenAlpha(0f, 1f, s_FadeOutTime);
                }
                else
                {
                    actor.Position += m_MoveDir * actor.MoveSpeed * deltaTime;
                }
                break;
            case MovePhase.FadeOut:
                m_FadeTime += deltaTime;
                if (m_FadeTime > s_FadeOutTime)
                {
                    m_Phase = MovePhase.Finish;
                    // The field is cleared before the call, so a callback stored by a new request
                    // made inside it is not wiped.
                    var completed = m_OnMoveCompleted;
                    m_OnMoveCompleted = null;
                    completed?.Invoke();
                    actor.SendEvent((int)EActorEvent.TeleportEnd, null);
                    actor.Moving.Value = false;
                }
                break;
        }
    }
}
