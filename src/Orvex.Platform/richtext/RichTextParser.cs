/*
 * Converts tagged text into a flat list of glyphs that each carry their full style, so later steps
 * need no knowledge of tags. Parse walks the characters and offers each short bracketed piece to
 * Apply, which either changes the current style and consumes the tag or refuses it. Opening tags
 * save the style in force on a stack of parallel spans, and closing tags restore it from there.
 * The stack lives only for one Parse call; the only shared state is the table of colour names.
 */
using System.Globalization;

namespace Platform.RichText;

/// <summary>
/// Reads the tag set of rich texts: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour name) ... &lt;/color&gt;,
/// &lt;size=N&gt; ... &lt;/size&gt;, &lt;b&gt; ... &lt;/b&gt; and &lt;br&gt;. Anything else that looks like a tag, a
/// closing tag with nothing open, and tags nested deeper than <see cref="MaxDepth"/> stay as plain text.
/// The walk is flat (no recursion), so any input is read in one pass.
/// </summary>
public static class RichTextParser
{
    public const int MaxDepth = 32;
    /// <summary>
    /// Measured from '&lt;' to '&gt;', so at most 31 characters fit between the brackets.
    /// </summary>
    private const int c_MaxTagLength = 32;

    /// <summary>
    /// The ordinal comparer ignores case and also supports the lookup by character span that
    /// TryColor makes.
    /// </summary>
    private static readonly Dictionary<string, Color> s_Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["grey"] = Color.Grey,
        ["gray"] = Color.Grey,
    };

    private enum Kind : byte { Color, Size, Bold }

    /// <summary>Appends the glyphs of <paramref name="text"/>; a line break is the glyph '\n'.</summary>
    public static void Parse(string text, float size, Color color, List<RichGlyph> glyphs)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Entry n of each span belongs to the nth open tag and holds the style from before that
        // tag, not the one it set. The fixed depth bounds the stack space whatever the input.
        Span<Kind> kinds = stackalloc Kind[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<bool> hasColors = stackalloc bool[MaxDepth];
        int depth = 0, bold = 0;
        float currentSize = size;
        var currentColor = color;
        bool hasColor = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && close - i <= c_MaxTagLength)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (Apply(tag, kinds, sizes, colors, hasColors, ref depth, ref bold, ref currentSize, ref currentColor, ref hasColor, size, color, glyphs))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            // A refused tag yields only its '<' here, and the scan resumes at the next character.
            // In "<<b>" the first '<' therefore becomes text while "<b>" still takes effect.
            glyphs.Add(new RichGlyph(c, currentSize, currentColor, bold > 0, hasColor));
        }
    }

    /// <summary>
    /// Returns true when the tag was consumed; on false the style and the stack are unchanged, so
    /// the caller can treat the characters as text.
    /// </summary>
    private static bool Apply(ReadOnlySpan<char> tag, Span<Kind> kinds, Span<float> sizes, Span<Color> colors, Span<bool> hasColors,
        ref int depth, ref int bold, ref float size, ref Color color, ref bool hasColor, float baseSize, Color baseColor, List<RichGlyph> glyphs)
    {
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            glyphs.Add(new RichGlyph('\n', size, color, bold > 0, hasColor));
            return true;
        }
        if (tag.Length > 1 && tag[0] == '/')
        {
            var name = tag[1..];
            Kind kind;
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
            else if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
            else return false;
            // Close the innermost open tag of that kind; one that was never opened stays as text.
            int at = depth - 1;
            while (at >= 0 && kinds[at] != kind) at--;
            if (at < 0) return false;
            // Tags opened inside it end with it.
            for (int j = depth - 1; j >= at; j--)
            {
                if (kinds[j] == Kind.Bold) bold--;
                size = sizes[j];
                color = colors[j];
                hasColor = hasColors[j];
            }
            depth = at;
            return true;
        }
        // Tested after line breaks and closing tags, which need no free entry and so still work at
        // full depth. It also keeps each Push below within the spans.
        if (depth >= kinds.Length) return false;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            Push(kinds, sizes, colors, hasColors, ref depth, Kind.Bold, size, color, hasColor);
            // A counter rather than a flag, so that in "<b><b>x</b>y" the y stays bold.
            bold++;
            return true;
        }
        int equals = tag.IndexOf('=');
        if (equals < 0) return false;
        var key = tag[..equals];
        var value = tag[(equals + 1)..].Trim('"');
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            // Sizes are absolute, in the unit of the size given to Parse. The negated comparison
            // also rejects NaN, and the upper limit rejects infinity; 1000 itself is accepted. The
            // invariant culture makes "1.5" read the same in every locale.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float newSize) || !(newSize > 0f) || newSize > 1000f) return false;
            Push(kinds, sizes, colors, hasColors, ref depth, Kind.Size, size, color, hasColor);
            size = newSize;
            return true;
        }
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(value, out var newColor)) return false;
            Push(kinds, sizes, colors, hasColors, ref depth, Kind.Color, size, color, hasColor);
            color = newColor;
            // Marks the colour as the text's own: drawing then keeps its red, green and blue and
            // takes only the alpha of the base colour.
            hasColor = true;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Must run before the caller changes the style, because it stores the values to return to.
    /// </summary>
    private static void Push(Span<Kind> kinds, Span<float> sizes, Span<Color> colors, Span<bool> hasColors, ref int depth, Kind kind, float size, Color color, bool hasColor)
    {
        kinds[depth] = kind;
        sizes[depth] = size;
        colors[depth] = color;
        hasColors[depth] = hasColor;
        depth++;
    }

    /// <summary>A colour from "#RRGGBB", "#RRGGBBAA" or a name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        // Only meaningful together with a true result: a malformed hex value leaves white, while
        // an unknown name leaves the default colour.
        color = Color.White;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            // Six digits get an opaque alpha, so FF8000 becomes FF8000FF and both forms unpack
            // alike.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        var lookup = s_Names.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
    }
}
