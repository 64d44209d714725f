/*
 * Lays text out in local units and projects each run to target pixels when drawn. Draw refreshes
 * the cached layout, derives the block's top left corner from the alignment, and hands both to
 * RichTextDrawing, which calls s_DrawRun for each piece of text. That callback reads m_World and
 * m_Context from the renderer passed as state, so both must be set before the walk starts.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.RichText;

/// <summary>
/// The world view of a rich text: drawn in the plane of its transform, <see cref="FontSize"/> world units
/// high, aligned around the transform's position, up to <see cref="Width"/> units wide when it wraps.
/// Sorted like any renderer; text is drawn upright and unrotated at the projected size.
/// </summary>
public sealed class RichTextRenderer : Renderer, IRichTextView
{
    private RichTextLayout m_Layout = new();
    private RenderContext? m_Context;
    private Matrix4x4 m_World;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Wrap { get; set; }
    public float Width { get; set; } = 10f;
    public float LineSpacing { get; set; } = 1f;
    public int MaxVisibleCharacters { get; set; } = -1;

    public int CharacterCount
    {
        get
        {
            Layout();
            return m_Layout.CharacterCount;
        }
    }

    /// <summary>
    /// White stands in for the real colour, which Draw supplies as the base colour, so tinting or
    /// fading does not rebuild the layout.
    /// </summary>
    private void Layout() => m_Layout.Update(Text ?? "", FontSize, Color.White, Width, Wrap, LineSpacing);

    internal override bool Draw(RenderContext context)
    {
        if (string.IsNullOrEmpty(Text) || MaxVisibleCharacters == 0) return false;
        Layout();
        m_World = Transform.LocalToWorld;
        var camera = context.Camera;
        var origin = camera.ToTarget(Vector3.Transform(Vector3.Zero, m_World));
        var up = camera.ToTarget(Vector3.Transform(Vector3.UnitY, m_World));
        // Target pixels per local unit at the origin. Zero means nothing can be seen, and leaving
        // then also protects the division that makes bold's second copy one pixel apart: at 50
        // pixels per unit the offset is 0.02.
        float scale = Vector2.Distance(origin, up);
        if (scale <= 0f) return false;
        // Relies on the alignment values running in rows of three: 5 gives row 1, column 2, so the
        // block is centred vertically and ends at the transform's position.
        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float total = m_Layout.Height, widest = m_Layout.WidestLine;
        float top = row switch { 0 => 0f, 1 => total / 2f, _ => total };
        float left = column switch { 0 => 0f, 1 => -widest / 2f, _ => -widest };
        m_Context = context;
        RichTextDrawing.Draw(m_Layout, top, left, widest, column, MaxVisibleCharacters, Material is { } m ? Color * m.Color : Color, 1f / scale, s_DrawRun, this);
        m_Context = null;
        return true;
    }

    private static readonly RichTextDrawing.DrawRun s_DrawRun = static (text, topLeft, size, color, state) =>
    {
        var self = (RichTextRenderer)state!;
        var context = self.m_Context!;
        var camera = context.Camera;
        var at = camera.ToTarget(Vector3.Transform(new Vector3(topLeft, 0f), self.m_World));
        var below = camera.ToTarget(Vector3.Transform(new Vector3(topLeft.X, topLeft.Y - size, 0f), self.m_World));
        // Measured for each run, so perspective and size tags both affect it; runs under half a
        // pixel high or fully transparent are skipped.
        float pixels = Vector2.Distance(at, below);
        if (pixels >= 0.5f && color.A > 0f) context.Backend.DrawText(text, at, pixels, color);
    };

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // A fresh layout keeps this renderer from sharing mutable lists with another one, and its
        // first Update rebuilds.
        m_Layout = new RichTextLayout();
    }
}
