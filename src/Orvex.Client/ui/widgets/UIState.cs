using Platform;

namespace GameLogic.UI;

/// <summary>A UI element with numbered states; scripts switch them through <c>CSFacade.SetUIState</c>.</summary>
public abstract class UIState : Behaviour
{
    public virtual void SetState(int index) { }
}
