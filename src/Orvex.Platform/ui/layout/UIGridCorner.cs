namespace Platform.UI;

/// <summary>The corner a grid starts filling from.</summary>
public enum UIGridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}
