namespace Platform.UI;

/// <summary>
/// A component that sets rectangle sizes during a layout rebuild: widths in <see cref="SetLayoutHorizontal"/>,
/// then heights in <see cref="SetLayoutVertical"/>. Parents run before their children.
/// </summary>
public interface IUILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
