using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A component that vetoes pointer hits on its object's visual and on every visual below it (a hole that
/// lets clicks through, an alpha test). Asked only for points that fall inside a visual.
/// </summary>
public interface IUIHitFilter
{
    /// <param name="screenPoint">Screen pixels, bottom-left origin.</param>
    /// <param name="eventCamera">The canvas's camera; null for an overlay canvas.</param>
    bool IsHitValid(Vector2 screenPoint, Camera? eventCamera);
}
