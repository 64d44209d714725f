/*
 * Draws localised labels, a darkening cover with a hole, a prompt label and a toast in one window,
 * then checks a single screenshot. The texts come from a small script through the static
 * UIString.GetAllUIStringValues hook, which is set before the widgets are built and cleared in the
 * finally block. Flat areas are checked with Near at one pixel each, and texts by counting bright
 * pixels with Bright in the band where each should appear.
 */
using System.Numerics;
using Orvex;
using Orvex.Prompt;
using Orvex.Runtime;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Desktop.Tests;

/// <summary>The widgets drawn by the window backend: localised Chinese texts, a cover with a hole, prompts.</summary>
public sealed class WidgetWindowTests : WindowTestFolder
{
    private static readonly Color s_Back = Color.FromBytes(30, 90, 160);
    private static readonly Color s_Button = Color.FromBytes(240, 200, 40);

    [Fact]
    public void ChineseTextsAHoleAndPromptsShowInTheWindow()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "widgets.png");
        var script = new Script();
        script.LoadString("main", """
            function GetAllUIStringValues() { return { title = { Content = "欢迎来到小岛" }, tip = { Content = "点击这里 {0}" } } }
            """, null);
        UIString.GetAllUIStringValues = () => script.Call("GetAllUIStringValues", [], 0).Get<ScriptMap>();
        // Reset once the hook is in place, and again after it is cleared: the hook is static, so
        // this test's texts could otherwise reach other tests.
        UIString.ResetUIStringValues();
        try
        {
            using var host = new WindowHost(720, 1280, "widgets", Path.Combine(m_Folder, "data"), null);
            MainThreadUtility.Init();
            PromptResources.Register();
            var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
            UIFactory.Image("back", canvas.Transform, Vector2.Zero, new Vector2(720, 1280), s_Back);
            UIFactory.Image("button", canvas.Transform, new Vector2(0, -100), new Vector2(200, 100), s_Button);
            // A dark cover over everything but the button, and the texts over the cover.
            var hole = UIFactory.Rect("hole", canvas.Transform, new Vector2(0, -100), new Vector2(200, 100));
            hole.SceneObject.AddComponent<HoleMask>();
            // The cover is a child of the hole and centred on it at (360, 540); 2000 x 3000
            // reaches past each window edge from there.
            var cover = UIFactory.Rect("cover", hole, Vector2.Zero, new Vector2(2000, 3000)).SceneObject.AddComponent<HoleImage>();
            cover.Color = new Color(0, 0, 0, 0.5f);
            var title = UIFactory.Label("title", canvas.Transform, new Vector2(0, 500), new Vector2(680, 80), "", 56);
            title.Color = Color.White;
            // The title names its text through id and the tip through stringID, so both ways are
            // exercised.
            title.SceneObject.AddComponent<UIString>().id = "title";
            var tip = UIFactory.Label("tip", canvas.Transform, new Vector2(0, 400), new Vector2(680, 60), "", 40);
            tip.Color = Color.White;
            var tipText = tip.SceneObject.AddComponent<UIString>();
            tipText.stringID = "tip";
            // Fills the {0} of the tip, which then reads "点击这里 →".
            tipText.SetText("→");
            var prompts = new PromptManager();
            prompts.ShowLabel("已保存");
            prompts.ShowToast("你好");
            host.Run(20);
            host.Screenshot(shot);
        }
        finally
        {
            UIString.GetAllUIStringValues = null;
            UIString.ResetUIStringValues();
        }

        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        // Rows count from the bottom: the canvas centre is (360, 640).
        Assert.True(Near(s_Button, image.GetPixel(360, 540)), $"the hole shows the button: {image.GetPixel(360, 540)}");
        // Black at alpha 0.5 halves each channel of the background: (30, 90, 160) becomes (15, 45,
        // 80).
        Assert.True(Near(s_Back * new Color(0.5f, 0.5f, 0.5f), image.GetPixel(40, 300)), $"the cover darkens the rest: {image.GetPixel(40, 300)}");
        Assert.True(Near(s_Back * new Color(0.5f, 0.5f, 0.5f), image.GetPixel(40, 1250)), $"up to the top: {image.GetPixel(40, 1250)}");
        // Same row as the hole's centre, but right of its edge at x 460.
        Assert.True(Near(s_Back * new Color(0.5f, 0.5f, 0.5f), image.GetPixel(600, 540)), $"beside the hole: {image.GetPixel(600, 540)}");
        // Both labels were created empty, so bright pixels here mean UIString filled them in. The
        // title is centred on row 640 + 500 = 1140, the tip on 640 + 400 = 1040.
        Assert.True(Bright(image, 150, 570, 1110, 1170) > 300, "no Chinese title");
        Assert.True(Bright(image, 150, 570, 1020, 1060) > 100, "no formatted tip");
        Assert.True(Bright(image, 250, 470, 740, 800) > 50, "no prompt label");
        Assert.True(Bright(image, 280, 440, 300, 340) > 30, "no toast");
    }

    /// <summary>
    /// Alpha is not compared.
    /// </summary>
    private static bool Near(Color expected, Color actual, float tolerance = 0.06f) =>
        MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;

    // Pixels bright enough to be white text over the darkened background.
    private static int Bright(Texture2D image, int x0, int x1, int y0, int y1)
    {
        // The darkened background reaches only 0.31 in its blue, and the yellow button has a blue
        // of 0.16, so neither is counted as text.
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (image.GetPixel(x, y) is { R: > 0.6f, G: > 0.6f, B: > 0.6f }) count++;
        return count;
    }
}
