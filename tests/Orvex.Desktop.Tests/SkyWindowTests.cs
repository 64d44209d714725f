/*
 * Renders small scenes with ColorGradingBloomHDR on the camera and compares screenshots that
 * differ in one setting. Shoot draws the same stars with bloom on or off; GradeSquare draws two
 * flat colours with grading off, on without a strip, or on with one. Both open their own window,
 * save the picture for viewing and return it as a texture, so the tests compare pixels with no
 * window open.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Desktop.Tests;

/// <summary>The skies and post effects through the GPU: every shader of our own compiles, the starfield with and without bloom, colour grading.</summary>
public sealed class SkyWindowTests : WindowTestFolder
{
    private const int c_Size = 400;

    [Fact]
    public void EveryShaderOfOurOwnCompilesInEveryVariant()
    {
        AssertDisplay();
        using var host = new WindowHost(64, 64, "shaders", Path.Combine(m_Folder, "data"), null);
        // Expects an empty result, so any entry returned fails the test and appears in its
        // message.
        Assert.Empty(host.PrepareShaders());
    }

    private static Camera SkyCamera()
    {
        var camera = new SceneObject("Sky Camera").AddComponent<Camera>();
        camera.Orthographic = false;
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Color.Black;
        camera.IsMain = true;
        return camera;
    }

    // A box of bright stars seen from its centre, its material marked as writing the bloom mask.
    private static SS_Starfield3D Stars(ColorGradingBloomHDR? bloom)
    {
        var stars = new SceneObject("Stars").AddComponent<SS_Starfield3D>();
        // A fixed seed puts the same stars in both shots, without which comparing them pixel by
        // pixel would mean nothing.
        stars.seed = 7;
        stars.detail = 12;
        stars.maxSize = 0.9f;
        stars.minSize = 0.3f;
        stars.gradient = new Gradient([new(new Color(1f, 0.9f, 0.7f), 0f), new(new Color(0.7f, 0.85f, 1f), 1f)], []);
        stars.GenerateMesh();
        if (bloom is not null) bloom.hdrObjectMaterial = [stars.ValidatedMaterial()];
        return stars;
    }

    private Texture2D Shoot(string name, bool bloomOn)
    {
        var shot = Path.Combine(m_Folder, name);
        using (var host = new WindowHost(c_Size, c_Size, "sky", Path.Combine(m_Folder, "data"), null))
        {
            var camera = SkyCamera();
            // The camera stays inactive until the effect has its settings and its list of
            // materials, so the effect does not start up half configured.
            camera.SceneObject.SetActive(false);
            var bloom = camera.SceneObject.AddComponent<ColorGradingBloomHDR>();
            bloom.enableBloom = bloomOn;
            bloom.exposure = 0.4f;
            Stars(bloom);
            camera.SceneObject.SetActive(true);
            host.Run(3);
            host.Screenshot(shot);
        }
        KeepForViewing(shot);
        return Texture2D.FromPng(File.ReadAllBytes(shot));
    }

    /// <summary>
    /// The weights add up to 1, so black gives 0 and white gives 1.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void TheStarfieldGlowsWithBloomAndStaysCrispWithout()
    {
        AssertDisplay();
        var plain = Shoot("starfield.png", bloomOn: false);
        var glowing = Shoot("starfield-bloom.png", bloomOn: true);

        int lit = 0, darkPlain = 0, brightened = 0;
        float plainSum = 0, glowSum = 0;
        for (int y = 0; y < c_Size; y++)
        {
            for (int x = 0; x < c_Size; x++)
            {
                float p = Luminance(plain.GetPixel(x, y)), g = Luminance(glowing.GetPixel(x, y));
                plainSum += p;
                glowSum += g;
                if (p > 0.5f) lit++;
                // Dark without bloom, lit by a neighbour's glow with it.
                if (p < 0.02f)
                {
                    darkPlain++;
                    if (g > 0.06f) brightened++;
                }
                // Holds for every pixel, with 0.05 to spare for small differences between the two
                // renderings.
                Assert.True(g >= p - 0.05f, $"bloom only adds light: ({x}, {y}) {p} -> {g}");
            }
        }
        Assert.True(lit > 40, $"{lit} bright star pixels");
        // More than 80,000 of the 160,000 pixels must be dark, so that there is room in which a
        // glow can show.
        Assert.True(darkPlain > c_Size * c_Size / 2, "the sky between the stars is dark");
        Assert.True(brightened > 200, $"{brightened} dark pixels lit by the glow");
        Assert.True(glowSum > plainSum * 1.1f, $"{glowSum} against {plainSum}");
    }

    /// <summary>
    /// With grading on and a null strip the picture should come out unchanged, which the test uses
    /// as its identity case.
    /// </summary>
    private Texture2D GradeSquare(string name, Texture2D? strip, bool grading)
    {
        var shot = Path.Combine(m_Folder, name);
        using (var host = new WindowHost(c_Size, c_Size, "grading", Path.Combine(m_Folder, "data"), null))
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            // Four units over 400 pixels make 100 pixels a unit: the orange square covers 150 to
            // 250 both ways, and the background, 10 units wide, fills the window. Pixel (200, 200)
            // is therefore orange, while (20, 20) and (390, 390) are background.
            camera.OrthographicSize = 2f;
            camera.SceneObject.SetActive(false);
            var effect = camera.SceneObject.AddComponent<ColorGradingBloomHDR>();
            effect.enableBloom = false;
            effect.enableColorGrading = grading;
            effect.ColorGradingLUT = strip;
            camera.SceneObject.SetActive(true);
            // Grading clears the camera to transparent, so the background is a square of its own behind the other.
            Square("Background", new Color(0.2f, 0.4f, 0.6f), 10f, 0);
            Square("Square", new Color(1f, 0.5f, 0f), 1f, 1);
            host.Run(2);
            host.Screenshot(shot);
        }
        KeepForViewing(shot);
        return Texture2D.FromPng(File.ReadAllBytes(shot));
    }

    private static void Square(string name, Color color, float size, int order)
    {
        var texture = new Texture2D(1, 1);
        texture.Fill(color);
        texture.Apply();
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        // At one pixel a unit the 1 x 1 texture is one unit wide, so the scale set below is the
        // size in units.
        renderer.Sprite = Sprite.Create(texture, 1f);
        renderer.SortingOrder = order;
        renderer.Transform.LocalScale = new Vector3(size);
    }

    private static void Near(Color expected, Color actual, float tolerance, string where) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"{where}: {actual}, expected {expected}");

    [Fact]
    public void TheIdentityTableLeavesColoursAndAnInvertingStripTurnsThem()
    {
        AssertDisplay();
        var plain = GradeSquare("plain.png", null, grading: false);
        var identity = GradeSquare("identity.png", null, grading: true);
        Near(new Color(1f, 0.5f, 0f), plain.GetPixel(200, 200), 0.02f, "square");
        Near(new Color(0.2f, 0.4f, 0.6f), plain.GetPixel(20, 20), 0.02f, "background");
        // Lets a channel differ by two of 255 levels, but not by three.
        foreach (var (x, y) in new[] { (200, 200), (20, 20), (390, 390) })
            Near(plain.GetPixel(x, y), identity.GetPixel(x, y), 2.5f / 255f, $"identity at ({x}, {y})");

        // A 256 x 16 strip whose every texel holds the inverse of the colour it stands for.
        var strip = new Texture2D(256, 16) { Name = "invert" };
        // Blue picks one of 16 tiles side by side, red runs to the right within a tile and green
        // runs down from its top row. For k = 15, i = 0, j = 0 the texel is (240, 15): it stands
        // for pure blue (0, 0, 1) and holds yellow (1, 1, 0).
        for (int k = 0; k < 16; k++)
            for (int j = 0; j < 16; j++)
                for (int i = 0; i < 16; i++) strip.SetPixel(k * 16 + i, 15 - j, new Color(1f - i / 15f, 1f - j / 15f, 1f - k / 15f));
        strip.Apply();
        var inverted = GradeSquare("inverted.png", strip, grading: true);
        // Green 0.5 falls between entries 7 and 8 of 15, so the lookup has to blend them: entry 8
        // alone would give 1 - 8/15 = 0.467, outside the tolerance of 0.03. The background's 0.2,
        // 0.4 and 0.6 fall on entries 3, 6 and 9.
        Near(new Color(0f, 0.5f, 1f), inverted.GetPixel(200, 200), 0.03f, "inverted square");
        Near(new Color(0.8f, 0.6f, 0.4f), inverted.GetPixel(20, 20), 0.03f, "inverted background");
    }
}
