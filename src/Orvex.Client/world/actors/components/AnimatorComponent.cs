using System.Numerics;
using GameLogic.Utility;
using Platform;
using Platform.Animation;

namespace GameLogic.Actor;

/// <summary>
/// Root motion of a 3D actor's model: while the actor walks (its own move drives it), only the
/// vertical part lifts the model; standing, the motion moves the actor on the map.
/// </summary>
public sealed class AnimatorComponent : Actor3DComponent
{
    private StateAnimator? m_Animator;
    private RootMotionHandler? m_RTHandler;
    private readonly Action m_OnAnimatorMove;

    public AnimatorComponent() => m_OnAnimatorMove = OnAnimatorMove;

    public override void OnEnter()
    {
        var model = Context?.Actor3D;
        m_Animator = model?.GetComponentInChildren<StateAnimator>(true);
        if (m_Animator is null)
            return;
        var obj = m_Animator.SceneObject;
        m_RTHandler = obj.GetComponent<RootMotionHandler>() ?? obj.AddComponent<RootMotionHandler>();
        m_RTHandler.OnMoveHandlder += m_OnAnimatorMove;
    }

    private void OnAnimatorMove()
    {
        var actor = Context;
        if (actor is null || m_Animator is null)
            return;
        var d = m_Animator.DeltaPosition;
        if (actor.Moving.Value)
        {
            if (actor.Actor3D is { } model)
                model.Transform.LocalPosition += new Vector3(0f, d.Y, 0f);
        }
        else
        {
            actor.Position += new Vector2(d.X, d.Y);
        }
    }

    public override void OnExit()
    {
        if (PlatformObject.Exists(m_RTHandler))
            m_RTHandler!.OnMoveHandlder -= m_OnAnimatorMove;
        m_RTHandler = null;
        m_Animator = null;
    }
}
