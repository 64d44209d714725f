namespace Platform.UI;

/// <summary>
/// A component that tells layout groups and fitters how big its object wants to be. The layout system
/// asks for the horizontal sizes first (children before parents), lets the controllers set widths, then
/// asks for the vertical sizes (which may depend on the width, as wrapped text does). A negative value
/// says "no opinion"; among sources with an opinion the highest priority wins, the largest value on ties.
/// </summary>
public interface IUILayoutSource
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
