using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Immediate-mode GUI, for behaviours' OnGui hooks: GUI coordinates are screen pixels with the origin at
/// the top left. Calls outside the GUI pass draw nothing.
/// </summary>
public static class Gui
{
    private static readonly GuiStyle s_Default = new();

    /// <summary>Tint multiplied into every label.</summary>
    public static Color Color { get; set; } = Color.White;

    public static void Label(Rect position, string? text, GuiStyle? style = null)
    {
        if (!FrameLoop.s_InGui || string.IsNullOrEmpty(text)) return;
        var backend = RenderPipeline.Backend;
        if (backend is null) return;
        style ??= s_Default;
        float size = style.FontSize;
        var measured = backend.MeasureText(text, size);
        float x = position.X, y = position.Y;
        switch (style.Alignment)
        {
            case TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter: x += (position.Width - measured.X) / 2f; break;
            case TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight: x += position.Width - measured.X; break;
        }
        switch (style.Alignment)
        {
            case TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight: y += (position.Height - measured.Y) / 2f; break;
            case TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight: y += position.Height - measured.Y; break;
        }
        backend.DrawText(text, new Vector2(x, y), size, style.TextColor * Color);
    }

    internal static void Reset() => Color = Color.White;
}
