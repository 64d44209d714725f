namespace Platform.Tweening;

/// <summary>How a transform moving along a path turns to follow it; the numbers are the ones authored content stores.</summary>
public enum PathMode
{
    /// <summary>It keeps its rotation.</summary>
    Ignore = 0,
    /// <summary>Its forward axis follows the path.</summary>
    Full3D = 1,
    /// <summary>It turns about the vertical axis only, seen from above.</summary>
    TopDown2D = 2,
    /// <summary>It turns in the screen plane, its right axis along the path.</summary>
    Sidescroller2D = 3,
}
