/*
 * Holds the text styles of one configuration asset, reached through the inherited Instance, which
 * loads it on first use. Shadows, colours and gradients are looked up by a linear scan that
 * compares names case-sensitively, so of two entries with the same name the earlier one wins, and
 * an unknown name gives null. Sizes have no name and are only handed out as a list. The list
 * properties return the table's own lists, so a caller's change to one shows in later lookups.
 */
#pragma warning disable IDE1006 // authored keys
using System.Numerics;
using Platform;
using Platform.RichText;
using Platform.UI;

/// <summary>The text styles: named shadows, named colours, sizes and colour gradients.</summary>
public sealed class TMPStyleDataTable : ScriptableSingleton<TMPStyleDataTable>, ITable
{
    public class ShadowStyleBase
    {
        public UIShadowStyle style;
        public Vector2 distance;
        public Color color;
    }

    public class ShadowStyle
    {
        public string name = "";
        public UIShadowStyle style;
        public Vector2 distance;
        public Color color;
        public ShadowStyleBase[] styles = [];
    }

    public class ColorStyle
    {
        public string name = "";
        public Color color;
    }

    private List<ShadowStyle> m_ShadowStyles = [];
    private List<ColorStyle> m_ColorStyles = [];
    private List<float> m_SizeStyles = [];
    private List<RichTextGradient> m_ColorGradients = [];

    string ITable.Name => "字体风格";

    public List<ShadowStyle> ShadowStyles => m_ShadowStyles;
    public List<ColorStyle> ColorStyles => m_ColorStyles;
    public List<float> SizeStyles => m_SizeStyles;
    public List<RichTextGradient> ColorGradients => m_ColorGradients;

    public RichTextGradient? GetColorGradient(string name)
    {
        // Gradients are platform objects, so null or destroyed entries are passed over before the
        // name is read.
        foreach (var gradient in m_ColorGradients)
            if (PlatformObject.Exists(gradient) && gradient.Name == name) return gradient;
        return null;
    }

    public ColorStyle? GetColor(string name)
    {
        foreach (var style in m_ColorStyles)
            if (style.name == name) return style;
        return null;
    }

    public ShadowStyle? GetShadow(string name)
    {
        foreach (var style in m_ShadowStyles)
            if (style.name == name) return style;
        return null;
    }

    // Editing happens in the content, never at run time.
    public void AddShadow(ShadowStyle shadowStyle)
    {
    }

    public void RemoveShadow(int styleIndex)
    {
    }
}
