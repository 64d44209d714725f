using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Text in a UI rectangle: wrapped at the rectangle's width (or on one line per paragraph), aligned in
/// nine ways, optionally shrunk to fit (best fit between <see cref="MinSize"/> and <see cref="MaxSize"/>).
/// Sizes are canvas units; the backend's font covers CJK. As a layout source it reports the unwrapped
/// width and the wrapped height at <see cref="FontSize"/>.
/// </summary>
public class UILabel : UIVisual, IUILayoutSource
{
    private string m_Text = "";
    private int m_FontSize = 24;
    private TextAlignment m_Alignment = TextAlignment.UpperLeft;
    private bool m_Wrap = true;
    private bool m_BestFit;
    private int m_MinSize = 10, m_MaxSize = 40;
    private float m_LineSpacing = 1f;
    private bool m_Truncate;
    // Caches: a copy of the label gets its own (see ResetCopiedState).
    private UITextLayout m_Layout = new();
    private UITextLayout m_Measure = new();
    private UITextLayout m_WidthMeasure = new();
    private float m_PreferredWidth, m_PreferredHeight;
    private (string, float, float, int, int, bool, float)? m_FitKey;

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

    public int FontSize { get => m_FontSize; set { if (m_FontSize != value) { m_FontSize = Math.Max(0, value); SetLayoutDirty(); } } }
    public TextAlignment Alignment { get => m_Alignment; set => m_Alignment = value; }
    public bool Wrap { get => m_Wrap; set { if (m_Wrap != value) { m_Wrap = value; SetLayoutDirty(); } } }
    public bool BestFit { get => m_BestFit; set { m_BestFit = value; SetLayoutDirty(); } }
    public int MinSize { get => m_MinSize; set { m_MinSize = Math.Max(1, value); SetLayoutDirty(); } }
    public int MaxSize { get => m_MaxSize; set { m_MaxSize = Math.Max(1, value); SetLayoutDirty(); } }
    public float LineSpacing { get => m_LineSpacing; set { m_LineSpacing = value; SetLayoutDirty(); } }

    /// <summary>Lines that do not fit the rectangle's height are dropped instead of drawn past it.</summary>
    public bool Truncate { get => m_Truncate; set => m_Truncate = value; }

    /// <summary>The size the text is drawn at (best fit may shrink it below <see cref="FontSize"/>).</summary>
    public float ShownSize
    {
        get
        {
            Layout();
            return m_Layout.Size;
        }
    }

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public int LineCount
    {
        get
        {
            Layout();
            return m_Text.Length == 0 ? 0 : m_Layout.LineCount;
        }
    }

    public string GetLine(int index)
    {
        Layout();
        return m_Layout.Line(index);
    }

    private float LineHeight(float size) => size * m_LineSpacing;

    private void Layout()
    {
        var r = Rect.Rect;
        if (!m_BestFit)
        {
            m_Layout.Update(m_Text, m_FontSize, r.Width, m_Wrap);
            return;
        }
        int lo = Math.Min(m_MinSize, m_MaxSize), hi = Math.Max(m_MinSize, m_MaxSize);
        var key = (m_Text, r.Width, r.Height, lo, hi, m_Wrap, m_LineSpacing);
        if (m_FitKey == key) return;
        // The largest size whose lines fit both ways; a binary search, since the height only grows with the size.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(lo, hi, mid, r)) lo = mid;
            else hi = mid - 1;
        }
        m_Layout.Update(m_Text, lo, r.Width, m_Wrap);
        m_FitKey = key;
    }

    private bool Fits(int lo, int hi, int size, Rect r)
    {
        if (size > hi) return false;
        if (size <= lo) return true;
        m_Measure.Update(m_Text, size, r.Width, m_Wrap);
        return Fits(m_Measure, r);
    }

    private bool Fits(UITextLayout layout, Rect r) =>
        layout.LineCount * LineHeight(layout.Size) <= r.Height + 0.01f && layout.WidestLine <= r.Width + 0.01f;

    public override void SetNativeSize()
    {
        var rect = Rect;
        CalculateLayoutInputHorizontal();
        rect.SetSize(0, m_PreferredWidth);
        CalculateLayoutInputVertical();
        rect.SetSize(1, m_PreferredHeight);
    }

    protected internal override void OnDraw(UIDrawContext context)
    {
        if (m_Text.Length == 0) return;
        Layout();
        var r = Rect.Rect;
        float size = m_Layout.Size;
        float lineHeight = LineHeight(size);
        int lines = m_Layout.LineCount;
        float total = lines * lineHeight;
        int row = (int)m_Alignment / 3, column = (int)m_Alignment % 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - total) / 2f,
            _ => r.YMin + total,
        };
        float pixels = size * context.PixelScale;
        if (pixels < 0.5f) return;
        var color = DrawColor;
        for (int i = 0; i < lines; i++)
        {
            float y = top - i * lineHeight;
            if (m_Truncate && y - lineHeight < r.YMin - 0.01f) break;
            float w = m_Layout.LineWidth(i);
            float x = column switch
            {
                0 => r.XMin,
                1 => r.XMin + (r.Width - w) / 2f,
                _ => r.XMax - w,
            };
            // The line box is a line height tall; the glyphs take the size, centred in it.
            context.DrawText(m_Layout.Line(i), new Vector2(x, y - (lineHeight - size) / 2f), pixels, color);
        }
    }

    public void CalculateLayoutInputHorizontal()
    {
        // A layout of its own: the vertical measure lays out for the rectangle's width, and the two alternate.
        m_WidthMeasure.Update(m_Text, m_FontSize, float.PositiveInfinity, false);
        m_PreferredWidth = m_Text.Length == 0 ? 0f : m_WidthMeasure.WidestLine;
    }

    public void CalculateLayoutInputVertical()
    {
        m_Measure.Update(m_Text, m_FontSize, Rect.Width, m_Wrap);
        m_PreferredHeight = m_Text.Length == 0 ? 0f : m_Measure.LineCount * LineHeight(m_FontSize);
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        m_Layout = new UITextLayout();
        m_Measure = new UITextLayout();
        m_WidthMeasure = new UITextLayout();
        m_FitKey = null;
    }

    public float MinWidth => 0f;

    /// <summary>The width of the widest line unwrapped, at <see cref="FontSize"/>: measured when read.</summary>
    public float PreferredWidth
    {
        get
        {
            CalculateLayoutInputHorizontal();
            return m_PreferredWidth;
        }
    }

    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    /// <summary>The height of the lines wrapped at the rectangle's width, at <see cref="FontSize"/>: measured when read.</summary>
    public float PreferredHeight
    {
        get
        {
            CalculateLayoutInputVertical();
            return m_PreferredHeight;
        }
    }

    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
}
