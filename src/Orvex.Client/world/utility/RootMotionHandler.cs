using Platform;
using Platform.Animation;

namespace GameLogic.Utility;

/// <summary>
/// Hands the root motion of the animator on its object to callbacks: each time the animator reports
/// root motion, <see cref="OnMoveHandlder"/> runs (when it has any). While the handler is on, the
/// motion no longer moves the object by itself: the callbacks decide what it does.
/// </summary>
public sealed class RootMotionHandler : Behaviour
{
    public Action? OnMoveHandlder;

    private RootMotion? m_Motion;

    protected override void OnEnable()
    {
        m_Motion = SceneObject.GetComponent<RootMotion>() ?? SceneObject.AddComponent<RootMotion>();
        m_Motion.Moved += OnMoved;
    }

    protected override void OnDisable()
    {
        if (m_Motion is not null) m_Motion.Moved -= OnMoved;
        m_Motion = null;
    }

    private void OnMoved() => OnMoveHandlder?.Invoke();
}
