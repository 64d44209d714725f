namespace Platform.UI;

public enum UIScaleMode
{
    /// <summary>One canvas unit is <see cref="UIScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's size, matched to the screen's width, height or between.</summary>
    ScaleWithScreenSize,
}
