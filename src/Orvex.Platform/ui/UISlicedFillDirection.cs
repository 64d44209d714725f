namespace Platform.UI;

/// <summary>The side a <see cref="UISlicedFilledImage"/> grows towards as its fill amount rises.</summary>
public enum UISlicedFillDirection
{
    Right = 0,
    Left = 1,
    Up = 2,
    Down = 3,
}
