namespace Platform.UI;

/// <summary>A layout controller that sizes its own object (a fitter); it runs before the groups on the same object.</summary>
public interface IUILayoutSelfController : IUILayoutController
{
}
