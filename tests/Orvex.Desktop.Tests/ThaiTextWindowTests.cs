using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Desktop.Tests;

/// <summary>Thai texts (the repair dialog's "th" texts) draw from the Thai fallback face, Chinese beside them from the CJK face.</summary>
public sealed class ThaiTextWindowTests : WindowTestFolder
{
    [Fact]
    public void ThaiGlyphsComeFromTheFallbackFace()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "thai.png");
        using (var host = new WindowHost(720, 1280, "thai", Path.Combine(m_Folder, "data"), null))
        {
            var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
            UIFactory.Image("back", canvas.Transform, Vector2.Zero, new Vector2(720, 1280), Color.Black);
            Label(canvas, 400, "กกกก");
            Label(canvas, 200, "ขขขข");
            Label(canvas, 0, "ล้างแคช 清除缓存");
            host.Run(4);
            host.Screenshot(shot);
        }

        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        // Rows count from the bottom: label y maps to row 640 + y.
        var first = Mask(image, 1040);
        var second = Mask(image, 840);
        Assert.True(first.Count(b => b) > 100, "no Thai text");
        Assert.True(second.Count(b => b) > 100, "no Thai text");
        // A face without Thai draws one missing-glyph shape for both letters.
        Assert.False(first.SequenceEqual(second), "two Thai letters drew the same shape");
        var mixed = Mask(image, 640);
        Assert.True(mixed.Take(mixed.Length / 2).Count(b => b) > 100 && mixed.Skip(mixed.Length / 2).Count(b => b) > 100, "mixed text lost a part");
    }

    private static void Label(UICanvas canvas, float y, string text)
    {
        var label = UIFactory.Label("label", canvas.Transform, new Vector2(0, y), new Vector2(600, 80), text, 48);
        label.Color = Color.White;
    }

    // The bright pixels of the 600 x 80 band centred on the row, column by column.
    private static bool[] Mask(Texture2D image, int row)
    {
        var mask = new bool[600 * 80];
        for (int x = 0; x < 600; x++)
            for (int y = 0; y < 80; y++)
                mask[x * 80 + y] = image.GetPixel(60 + x, row - 40 + y) is { R: > 0.6f, G: > 0.6f, B: > 0.6f };
        return mask;
    }
}
