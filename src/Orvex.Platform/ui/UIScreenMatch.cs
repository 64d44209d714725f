namespace Platform.UI;

/// <summary>How a scaler meets a screen whose shape differs from its reference resolution.</summary>
public enum UIScreenMatch
{
    /// <summary>By the screen's width, its height or a blend (<see cref="UIScaler.Match"/>).</summary>
    WidthOrHeight,
    /// <summary>The whole reference resolution stays visible: the canvas grows along the screen's longer side.</summary>
    Expand,
}
