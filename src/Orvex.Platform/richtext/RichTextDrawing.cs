using System.Numerics;

namespace Platform.RichText;

/// <summary>Draws the lines of a layout through a text sink, up to the visible count; bold is drawn twice, a pixel apart.</summary>
internal static class RichTextDrawing
{
    public delegate void DrawRun(string text, Vector2 topLeft, float size, Color color, object? state);

    private static readonly Dictionary<(string, int), string> s_Partial = [];

    /// <summary>
    /// Lays the lines out from <paramref name="top"/> (local y of the first line's top edge, y up), each
    /// aligned by <paramref name="column"/> (0 left, 1 centre, 2 right) within the span from
    /// <paramref name="left"/> of <paramref name="width"/>, in local units; bold is drawn again
    /// <paramref name="boldOffset"/> units to the right.
    /// </summary>
    public static void Draw(RichTextLayout layout, float top, float left, float width, int column, int maxVisible, Color baseColor, float boldOffset, DrawRun draw, object? state)
    {
        float y = top;
        for (int l = 0; l < layout.LineCount; l++)
        {
            var line = layout.GetLine(l);
            float x0 = column switch
            {
                0 => left,
                1 => left + (width - line.Width) / 2f,
                _ => left + width - line.Width,
            };
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = layout.GetRun(r);
                var text = run.Text;
                if (maxVisible >= 0)
                {
                    int shown = maxVisible - run.FirstGlyph;
                    if (shown <= 0) return;
                    if (shown < text.Length) text = Partial(text, shown);
                }
                var color = run.HasColor ? run.Color with { A = run.Color.A * baseColor.A } : baseColor;
                // The glyphs take the run's size at the bottom of the line box.
                var at = new Vector2(x0 + run.X, y - (line.Height - run.Size));
                draw(text, at, run.Size, color, state);
                if (run.Bold) draw(text, at + new Vector2(boldOffset, 0f), run.Size, color, state);
            }
            y -= line.Height;
        }
    }

    // Typewriters show a growing prefix; each prefix is made once.
    private static string Partial(string text, int length)
    {
        var cache = s_Partial;
        if (cache.Count > 4096) cache.Clear();
        if (!cache.TryGetValue((text, length), out var partial)) cache[(text, length)] = partial = text[..length];
        return partial;
    }
}
