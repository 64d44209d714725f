using System.Numerics;
using Platform.Rendering;
using Platform.UI;

/// <summary>The hole of a <see cref="HoleImage"/>: pointer hits inside its rectangle pass through to what lies below.</summary>
public class HoleMask : UIMask
{
    public override bool IsHitValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return true;
        return !UIGeometry.RectangleContainsScreenPoint(Rect, screenPoint, eventCamera);
    }
}
