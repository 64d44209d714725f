/*
 * Lays out tagged text with two RichTextLayout objects: one for drawing and counting, the other
 * for measuring, so that a measurement at unlimited width does not disturb the lines to be drawn.
 * Setters that alter the text's extent only mark the UI layout dirty; the lines are brought up to
 * date when a count or a draw passes the current inputs to Update. The preferred sizes are stored
 * results, current only after the matching CalculateLayoutInput method has run, width before
 * height.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.RichText;

/// <summary>
/// The UI view of a rich text: the tagged text in a UI rectangle, wrapped, aligned in nine ways, showing
/// up to <see cref="MaxVisibleCharacters"/> characters. As a layout source it reports the unwrapped width
/// and the wrapped height.
/// </summary>
public sealed class UIRichText : UIVisual, IUILayoutSource, IRichTextView
{
    private string m_Text = "";
    private int m_FontSize = 24;
    private bool m_Wrap = true;
    private float m_LineSpacing = 1f;
    private RichTextLayout m_Layout = new();
    private RichTextLayout m_Measure = new();
    private float m_PreferredWidth, m_PreferredHeight;
    private UIDrawContext? m_Context;

    public string Text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (value == m_Text) return;
            m_Text = value;
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// A negative size is stored as 0.
    /// </summary>
    public int FontSize { get => m_FontSize; set { if (m_FontSize != value) { m_FontSize = Math.Max(0, value); SetLayoutDirty(); } } }
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public bool Wrap { get => m_Wrap; set { if (m_Wrap != value) { m_Wrap = value; SetLayoutDirty(); } } }
    public float LineSpacing { get => m_LineSpacing; set { m_LineSpacing = value; SetLayoutDirty(); } }
    /// <summary>
    /// Read only when drawing; the layout holds the whole text, so revealing characters one by one
    /// neither rewraps it nor marks it dirty.
    /// </summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>
    /// The font the text is set in, as content names it. The backends draw every text in the one face they
    /// loaded (with its CJK fallback), so this records the choice without changing the glyphs.
    /// </summary>
    public Assets.FontData? Font { get; set; }

    public int CharacterCount
    {
        get
        {
            Layout();
            return m_Layout.CharacterCount;
        }
    }

    public int LineCount
    {
        get
        {
            Layout();
            // Empty text counts as no lines, whatever the layout reports for it.
            return m_Text.Length == 0 ? 0 : m_Layout.LineCount;
        }
    }

    private void Layout() => m_Layout.Update(m_Text, m_FontSize, Color.White, Rect.Width, m_Wrap, m_LineSpacing);

    public override void SetNativeSize()
    {
        var rect = Rect;
        // The width must be set before the height is measured, because the vertical pass wraps at
        // the rectangle's current width.
        CalculateLayoutInputHorizontal();
        rect.SetSize(0, m_PreferredWidth);
        CalculateLayoutInputVertical();
        rect.SetSize(1, m_PreferredHeight);
    }

    protected internal override void OnDraw(UIDrawContext context)
    {
        if (m_Text.Length == 0 || MaxVisibleCharacters == 0) return;
        Layout();
        var r = Rect.Rect;
        // The alignment's number is row * 3 + column, so 5 gives row 1 (middle) and column 2.
        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float total = m_Layout.Height;
        // Y grows upwards and top is the upper edge of the text. With YMin 0, YMax 100 and a total
        // of 40, the rows give 100, 70 and 40.
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - total) / 2f,
            _ => r.YMin + total,
        };
        float scale = context.PixelScale;
        // Guards the division 1f / scale below.
        if (scale <= 0f) return;
        // Held only during Draw: the static callback captures nothing and reaches the context
        // through the instance passed as its state.
        m_Context = context;
        RichTextDrawing.Draw(m_Layout, top, r.XMin, r.Width, column, MaxVisibleCharacters, DrawColor, 1f / scale, s_DrawRun, this);
        m_Context = null;
    }

    private static readonly RichTextDrawing.DrawRun s_DrawRun = static (text, topLeft, size, color, state) =>
    {
        var self = (UIRichText)state!;
        var context = self.m_Context!;
        context.DrawText(text, topLeft, size * context.PixelScale, color);
    };

    public void CalculateLayoutInputHorizontal()
    {
        // With no wrapping and no width limit, the widest line is the text's natural width.
        m_Measure.Update(m_Text, m_FontSize, Color.White, float.PositiveInfinity, false, m_LineSpacing);
        m_PreferredWidth = m_Text.Length == 0 ? 0f : m_Measure.WidestLine;
    }

    public void CalculateLayoutInputVertical()
    {
        m_Measure.Update(m_Text, m_FontSize, Color.White, Rect.Width, m_Wrap, m_LineSpacing);
        m_PreferredHeight = m_Text.Length == 0 ? 0f : m_Measure.Height;
    }

    public float MinWidth => 0f;
    public float PreferredWidth => m_PreferredWidth;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => m_PreferredHeight;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    private protected override void ResetCopiedState()
    {
        // Gives the copy layouts of its own, so that updating one instance cannot replace the
        // lines of another.
        base.ResetCopiedState();
        m_Layout = new RichTextLayout();
        m_Measure = new RichTextLayout();
    }
}
