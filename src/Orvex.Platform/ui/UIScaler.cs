using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Sets the scale of the canvas on its object. Matching scales by the screen's width (0), height (1) or a
/// blend between them, taken on a logarithmic scale so that halving one side and doubling the other
/// balances out at 0.5.
/// </summary>
public sealed class UIScaler : Behaviour
{
    public UIScaleMode ScaleMode { get; set; } = UIScaleMode.ScaleWithScreenSize;

    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The design size of the screens, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);

    public UIScreenMatch ScreenMatch { get; set; } = UIScreenMatch.WidthOrHeight;

    /// <summary>0 keeps the reference width, 1 the reference height.</summary>
    public float Match { get; set; }

    /// <summary>Canvas scale for a screen (or camera viewport) of <paramref name="pixels"/>.</summary>
    public float Compute(Vector2 pixels)
    {
        if (ScaleMode == UIScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || pixels.X <= 0f || pixels.Y <= 0f) return 1f;
        if (ScreenMatch == UIScreenMatch.Expand) return MathF.Min(pixels.X / reference.X, pixels.Y / reference.Y);
        float logWidth = MathF.Log2(pixels.X / reference.X);
        float logHeight = MathF.Log2(pixels.Y / reference.Y);
        float match = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
