using Platform;

/// <summary>
/// Pins a UI element to a point of the screen or of the safe area. So far only its sides are here, which
/// the engine utilities use to place elements on their canvas (EngineUtil.SetSide).
/// </summary>
public class UIAnchor : Behaviour
{
    public enum Side
    {
        BottomLeft = 0,
        Left = 1,
        TopLeft = 2,
        Top = 3,
        TopRight = 4,
        Right = 5,
        BottomRight = 6,
        Bottom = 7,
        Center = 8,
    }
}
