/*
 * Builds a popup whose TweenSequence scales and fades it in, waits, then rolls a coin number, and
 * checks the result by its pixels. The sequence is paused and moved to two chosen times; at each
 * one the window runs two frames and saves a screenshot. Once the window is closed, the PNGs are
 * read back and compared with colours and edges worked out from the popup's scale and alpha at
 * those times.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;
using static TweenSequenceElement;

namespace Orvex.Desktop.Tests;

/// <summary>A popup opened by an authored sequence, drawn mid-animation and while its counter rolls.</summary>
public sealed class TweenSequenceWindowTests : WindowTestFolder
{
    private static readonly Color s_Back = Color.FromBytes(30, 90, 160);
    private static readonly Color s_Popup = Color.FromBytes(240, 240, 240);
    private static readonly Color s_Coins = Color.FromBytes(255, 215, 70);

    [Fact]
    public void ThePopupGrowsAndFadesInThenItsCoinsRoll()
    {
        AssertDisplay();
        var half = Path.Combine(m_Folder, "popup-opening.png");
        var rolling = Path.Combine(m_Folder, "popup-counter.png");
        string counterMidway;
        using (var host = new WindowHost(720, 1280, "popup", Path.Combine(m_Folder, "data"), null))
        {
            var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
            UIFactory.Image("Back", canvas.Transform, Vector2.Zero, new Vector2(720, 1280), s_Back);
            var popup = UIFactory.Image("Popup", canvas.Transform, Vector2.Zero, new Vector2(480, 360), s_Popup);
            var group = popup.SceneObject.AddComponent<UIGroup>();
            var coins = UIFactory.Label("Coins", popup.Transform, Vector2.Zero, new Vector2(440, 120), "1,200", 96);
            coins.Color = s_Coins;
            var sequence = popup.SceneObject.AddComponent<TweenSequence>();
            // Timeline: the fade joins the scale, so both run from 0 to 0.4 s; the interval lasts
            // to 0.6 s; the number rolls from 0.6 to 1.6 s. Changing a duration here moves the
            // values expected below.
            sequence.elements =
            [
                new TweenSequenceElement
                {
                    isValid = true, targetObject = popup.SceneObject, animationType = AnimationType.Scale, optionalBool0 = true,
                    activeBegin = true, beginValueFloat = 0.6f, endValueFloat = 1f, duration = 0.4f, easeType = Ease.Linear,
                },
                new TweenSequenceElement
                {
                    isValid = true, appendType = TweenSequenceAppendType.Join, target = group, targetType = TargetType.Group,
                    animationType = AnimationType.Fade, activeBegin = true, beginValueFloat = 0f, endValueFloat = 1f, duration = 0.4f, easeType = Ease.Linear,
                },
                new TweenSequenceElement { elementType = TweenSequenceElementType.AppendInterval, endValueV2 = new Vector2(0.2f, 0.2f) },
                new TweenSequenceElement
                {
                    isValid = true, target = coins, targetType = TargetType.Label, animationType = AnimationType.NumberText,
                    endValueLong = 1500, duration = 1f, easeType = Ease.Linear,
                },
            ];
            var played = EngineUtil.PlaySequence(popup.SceneObject)!;
            // Held at chosen times, so the shots do not depend on the window's frame times.
            played.Pause();
            // Halfway through the 0.4 s opening: the scale is 0.6 + 0.5 × 0.4 = 0.8 and the alpha
            // 0.5.
            played.Goto(0.2f);
            host.Run(2);
            host.Screenshot(half);
            // 1.1 s is 0.5 s into the 1 s roll: 1200 + 0.5 × 300 = 1350. The element sets no begin
            // value, so the roll starts from the label's own "1,200".
            played.Goto(1.1f);
            counterMidway = coins.Text;
            host.Run(2);
            host.Screenshot(rolling);
        }
        // Copied before the assertions, so the pictures are there to look at when one of them
        // fails.
        KeepForViewing(half);
        KeepForViewing(rolling);
        Assert.Equal("1,350", counterMidway);

        // Rows count from the bottom; the popup is centred at (360, 640).
        var opening = Texture2D.FromPng(File.ReadAllBytes(half));
        // Scale 0.8: 384 pixels wide, so x = 360 ± 192; half faded over the blue.
        var mixed = opening.GetPixel(200, 640);
        Assert.True(Near(Mix(s_Back, s_Popup), mixed), $"half faded in: {mixed}");
        Assert.True(Near(s_Back, opening.GetPixel(130, 640)), $"not yet full width: {opening.GetPixel(130, 640)}");

        var counter = Texture2D.FromPng(File.ReadAllBytes(rolling));
        // At full scale the 480-pixel popup spans x 120 to 600, so 130 lies inside it and 110
        // outside.
        Assert.True(Near(s_Popup, counter.GetPixel(130, 640)), $"full width and opaque: {counter.GetPixel(130, 640)}");
        Assert.True(Near(s_Back, counter.GetPixel(110, 640)), $"no wider: {counter.GetPixel(110, 640)}");
        // The wider tolerance takes in some blended glyph edges, while the popup's grey stays out:
        // its blue is 240 against 70.
        Assert.True(Count(counter, c => Near(s_Coins, c, 0.12f), 180, 540, 590, 690) > 400, "the counter shows");
    }

    /// <summary>
    /// Averaging the channels equals drawing b at alpha 0.5 over an opaque a; for the two colours
    /// used here that is (135, 165, 200) in bytes.
    /// </summary>
    private static Color Mix(Color a, Color b) => new((a.R + b.R) / 2, (a.G + b.G) / 2, (a.B + b.B) / 2);

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha; 0.06 is about 15 of 255 steps.
    /// </summary>
    private static bool Near(Color expected, Color actual, float tolerance = 0.06f) =>
        MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;

    private static int Count(Texture2D image, Func<Color, bool> match, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(image.GetPixel(x, y))) count++;
        return count;
    }
}
