namespace Platform.Tweening;

/// <summary>How a path joins its waypoints; the numbers are the ones authored content stores.</summary>
public enum PathType
{
    Linear = 0,
    CatmullRom = 1,
    /// <summary>Waypoints in threes: the point, then the control point after the previous point and the one before this point.</summary>
    CubicBezier = 2,
}
