/*
 * Checks rich text from the tag parser up to what the UI and world views draw. The parser tests
 * turn the glyph list into a short string with a style suffix per character, so a case fits on one
 * line. The drawing tests use the host inherited from UIStage: they set up a view, step the host
 * and read the text commands its backend recorded, so a changed property needs another step before
 * it can be checked.
 */
using System.Numerics;
using System.Text;
using Orvex.Platform.Tests.UI;
using Platform;
using Platform.Rendering;
using Platform.RichText;
using Platform.UI;

namespace Orvex.Platform.Tests.RichText;

public sealed class RichTextTests : UIStage
{
    /// <summary>
    /// The base style is size 10 and white, so only departures from it leave a mark:
    /// "&lt;color=red&gt;&lt;size=20&gt;x&lt;/size&gt;y&lt;/color&gt;" gives "x20ryr", a red x of
    /// size 20 and then a y that is only red.
    /// </summary>
    private static string Describe(string text)
    {
        var glyphs = new List<RichGlyph>();
        RichTextParser.Parse(text, 10f, Color.White, glyphs);
        // One letter per glyph style: size, then r for a colour, then b for bold.
        var sb = new StringBuilder();
        foreach (var g in glyphs)
        {
            sb.Append(g.Char == '\n' ? "|" : g.Char.ToString());
            if (g.Size != 10f) sb.Append((int)g.Size);
            // Only exact red gives r; another tagged colour gives c, so a misread colour fails the
            // comparison.
            if (g.HasColor) sb.Append(g.Color == Color.Red ? 'r' : 'c');
            if (g.Bold) sb.Append('b');
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("ab", "ab")]
    [InlineData("a<b>b</b>c", "abbc")]
    [InlineData("<color=#FF0000>x</color>y", "xry")]
    [InlineData("<color=red><size=20>x</size>y</color>", "x20ryr")]
    [InlineData("<size=20><b>x</size>y", "x20by")] // closing the outer size also ends the bold opened inside it
    [InlineData("a<br>b", "a|b")]
    [InlineData("</b>a", "</b>a")] // nothing to close: plain text
    [InlineData("<i>a</i>", "<i>a</i>")] // not in the tag set: plain text
    [InlineData("<size=abc>a", "<size=abc>a")]
    [InlineData("<color=#12>a", "<color=#12>a")]
    [InlineData("a < b > c", "a < b > c")]
    public void TagsSetTheStyleOfWhatTheyEnclose(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void NestingDeeperThanTheLimitIsPlainTextAndAnyInputParses()
    {
        var deep = string.Concat(Enumerable.Repeat("<b>", RichTextParser.MaxDepth + 2)) + "x";
        var glyphs = new List<RichGlyph>();
        RichTextParser.Parse(deep, 10f, Color.White, glyphs);
        // Each refused "<b>" stays as three characters, so 2 × 3 + 1 makes 7.
        Assert.Equal(7, glyphs.Count); // two tags left over as text, and the x
        Assert.True(glyphs[^1].Bold);

        // The fixed seed makes a failing round repeatable.
        var random = new Random(20);
        string[] pieces = ["<b>", "</b>", "<color=#00FF00>", "</color>", "<size=12>", "</size>", "<br>", "<", ">", "a", "汉", " ", "<size=", "=", "#"];
        for (int round = 0; round < 500; round++)
        {
            var text = string.Concat(Enumerable.Range(0, random.Next(0, 40)).Select(_ => pieces[random.Next(pieces.Length)]));
            glyphs.Clear();
            RichTextParser.Parse(text, 10f, Color.White, glyphs);
            // A tag yields no glyph, or one for "<br>", and plain text one per character, so
            // glyphs cannot outnumber characters.
            Assert.True(glyphs.Count <= text.Length);
            var layout = new RichTextLayout();
            layout.Update(text, 10f, Color.White, random.Next(1, 60), true, 1f);
            Assert.True(layout.CharacterCount <= glyphs.Count);
        }
    }

    [Fact]
    public void TheUIViewDrawsRunsInTheirStylesUpToTheVisibleCount()
    {
        var obj = UIFactory.Rect("rich", Root, Vector2.Zero, new Vector2(200, 100)).SceneObject;
        var text = obj.AddComponent<UIRichText>();
        text.FontSize = 20;
        text.Text = "ab <color=#FF0000>cd</color> <b>ef</b>";
        // Tags do not count but spaces do: 3 + 2 + 1 + 2.
        Assert.Equal(8, text.CharacterCount);
        m_Host.Step();
        var texts = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(["ab ", "cd", " ", "ef", "ef"], texts.Select(t => t.Text));
        Assert.Equal(Color.Red, texts[1].Color);
        // A 200 by 100 rect centred on (360, 640) has its upper-left corner at (260, 590).
        Assert.Equal(new Vector2(260 + 30, 590), texts[1].From); // after "ab ", three characters of 10
        Assert.Equal(1f, texts[4].From.X - texts[3].From.X); // bold: twice, a pixel apart

        // "ab " uses three of the four, which leaves one for the red run and none for the rest.
        text.MaxVisibleCharacters = 4;
        m_Host.Step();
        texts = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(["ab ", "c"], texts.Select(t => t.Text));
    }

    [Fact]
    public void TheWorldViewDrawsWhereItsCameraSeesIt()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 6.4f; // 100 pixels a unit
        camera.Transform.Position = new Vector3(0, 0, -10);
        var text = new SceneObject("label").AddComponent<RichTextRenderer>();
        text.Text = "hi<br><size=1>there</size>";
        text.FontSize = 0.5f;
        text.Alignment = TextAlignment.UpperLeft;
        m_Host.Step();
        var texts = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(["hi", "there"], texts.Select(t => t.Text));
        // Sizes are in world units here, the tag's too: 0.5 and 1 at 100 pixels a unit.
        Assert.Equal([50f, 100f], texts.Select(t => MathF.Round(t.Size, 2)));
        Assert.Equal(new Vector2(360, 640), texts[0].From);
        // The second line starts 50 pixels lower, which matches the first line's size and not its
        // own 100.
        Assert.Equal(new Vector2(360, 690), texts[1].From);
    }
}
