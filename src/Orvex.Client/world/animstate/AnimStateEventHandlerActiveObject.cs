using Platform;
using Platform.Animation;

namespace GameLogic.AnimState;

/// <summary>Switches an object under the animated one (found at <see cref="m_ObjectName"/> on entry) on or off on entry, at the trigger and on exit.</summary>
public sealed class AnimStateEventHandlerActiveObject : AnimStateEventHandler
{
    /// <summary>The path below the animated object; empty is the object itself.</summary>
    public string m_ObjectName = "";
    public bool m_EnterActive;
    public bool m_FireActive = true;
    public bool m_ExitActive;
    public SceneObject? m_Object;

    public override void OnEnter(StateAnimator animator, StateInfo stateInfo, int layerIndex)
    {
        m_Object = EngineUtil.FindChild(animator.SceneObject, m_ObjectName);
        EngineUtil.SetActive(m_Object, m_EnterActive);
    }

    public override void OnFire(StateAnimator animator, StateInfo stateInfo, int layerIndex) => EngineUtil.SetActive(m_Object, m_FireActive);

    public override void OnExit(StateAnimator animator, StateInfo stateInfo, int layerIndex) => EngineUtil.SetActive(m_Object, m_ExitActive);
}
