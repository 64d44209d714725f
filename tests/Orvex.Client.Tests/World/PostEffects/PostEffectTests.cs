/*
 * Tests two camera effects by stepping a headless host and reading the draw commands and blits it
 * recorded. ColorGradingBloomHDR has the camera draw into a colour target and a bloom mask, scales
 * the mask down and up again, and composites both, with an optional 3D colour table.
 * CameraBloomCopyURP prefilters the picture, blurs a chain of smaller levels, adds them back up
 * and composites. A test sets the screen size and capabilities first, then adds the effect to a
 * camera, and only then steps, because both the component's start and the sizes of the chain
 * depend on them.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.PostEffects;

/// <summary>The two camera post effects, as the headless backend records their targets, blits and materials.</summary>
[Collection("Statics")]
public sealed class PostEffectTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Log = [];

    public PostEffectTests()
    {
        Screen.SetProfile(ScreenProfile.Of(1080, 2340));
        // The event is static, so Dispose has to unsubscribe; otherwise this instance would keep
        // collecting lines from later tests.
        App.LogMessageReceived += OnLog;
    }

    public void Dispose()
    {
        App.LogMessageReceived -= OnLog;
        m_Host.Dispose();
    }

    private void OnLog(string message, string stack, LogKind kind) => m_Log.Add(message);

    private RecordingBackend Backend => m_Host.Backend;

    private static Camera NewCamera()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// Target 0 is the screen and has no texture to ask, so its size comes from the screen profile.
    /// </summary>
    private (int Width, int Height) SizeOf(int target) => target == 0 ? (Screen.Width, Screen.Height) : Backend.TextureSize(Backend.TargetTexture(target));

    [Fact]
    public void TheBloomChainHalvesFourTimesAndComesBackUp()
    {
        var cam = NewCamera();
        var bloom = cam.SceneObject.AddComponent<ColorGradingBloomHDR>();
        m_Host.Step();
        // The camera drew into the colour target and the mask together, clearing both to transparent.
        var begin = Assert.Single(Backend.Commands, c => c.Kind == DrawCommandKind.BeginTarget && c.Mask != 0);
        Assert.Equal((RenderTextureFormat.Default, 16), Backend.TargetKind(begin.Handle));
        Assert.Equal((RenderTextureFormat.R8, 0), Backend.TargetKind(begin.Mask));
        var afterBegin = Backend.Commands.SkipWhile(c => c != begin).Skip(1).First();
        Assert.Equal((DrawCommandKind.Clear, Color.Clear), (afterBegin.Kind, afterBegin.Color));

        var steps = Backend.Blits.Select(b => (SizeOf(b.Target), b.Pass)).ToArray();
        (int, int) mask = (1080, 2340), l1 = (540, 1170), l2 = (270, 585), l3 = (135, 292), l4 = (67, 146);
        // Sizes halve with integer division, so 585 becomes 292 and 135 becomes 67. The way up
        // returns to the sizes of the levels themselves, and the result goes back into the
        // full-size mask before the composite.
        Assert.Equal(
        [
            (l1, -1), (l2, ColorGradingBloomHDR.DownPass), (l3, ColorGradingBloomHDR.DownPass), (l4, ColorGradingBloomHDR.DownPass),
            (l3, ColorGradingBloomHDR.UpPass), (l2, ColorGradingBloomHDR.UpPass), (l1, ColorGradingBloomHDR.UpPass), (mask, -1),
            ((1080, 2340), ColorGradingBloomHDR.ApplyBloomPass),
        ], steps);
        Assert.Equal(0, Backend.Blits[^1].Target); // the composite lands on the screen
        // The half pixels of each step come from the size before it; back up, from the doubled one.
        Assert.Equal(1f / 540, Backend.Blits[1].Floats["_HalfPixelX"]);
        Assert.Equal(1f / 1170, Backend.Blits[1].Floats["_HalfPixelY"]);
        // Going up from 67 x 146, the doubled size is 134 x 292: the pixel lost when 135 was
        // halved does not come back.
        Assert.Equal(1f / 134, Backend.Blits[4].Floats["_HalfPixelX"]);
        Assert.Equal(1f / 292, Backend.Blits[4].Floats["_HalfPixelY"]);
        var composite = Backend.Blits[^1];
        Assert.Equal(ColorGradingBloomHDR.c_ShaderName, composite.Shader);
        // The composite reads the bloom from the mask target, which the chain has overwritten, and
        // takes the camera's picture as a second texture.
        Assert.Equal(Backend.TargetTexture(begin.Mask), composite.Source);
        Assert.Equal(Backend.TargetTexture(begin.Handle), composite.Textures["_SourceTex"]);
        Assert.Equal((15f, 0.2f, 1f), (composite.Floats["_UpmostLuminance"], composite.Floats["_Exposure"], composite.Floats["_GlobalBloomStrength"]));
        Assert.Equal(Color.White, composite.Colors["_BloomColor"]);
        // The target, clear mode and background colour are swapped only while the camera draws;
        // after the frame the camera has its own settings back.
        Assert.Null(cam.TargetTexture);
        Assert.Equal(CameraClearMode.Color, cam.ClearMode);
        Assert.NotEqual(Color.Clear, cam.BackgroundColor);
        // Every temporary texture of the chain must be returned by the end of the frame.
        Assert.Equal(0, RenderTexture.LentCount);
        Assert.True(bloom.isSupported);
        Assert.Equal(DepthTextureMode.Depth, cam.DepthTextureMode);
    }

    [Fact]
    public void ASmallScreenStopsTheChainEarlyAndDoublesFromTheHalvedSize()
    {
        Screen.SetProfile(ScreenProfile.Of(40, 10));
        var cam = NewCamera();
        cam.SceneObject.AddComponent<ColorGradingBloomHDR>();
        m_Host.Step();
        // 40 x 10 -> 20 x 5 -> 10 x 2; then the height 2 is below 4, the chain stops (halved to 5 x 1).
        var steps = Backend.Blits.Select(b => (SizeOf(b.Target), b.Pass)).ToArray();
        Assert.Equal([((20, 5), -1), ((10, 2), 0), ((20, 5), 1), ((40, 10), -1), ((40, 10), 4)], steps);
        // The size was halved once more to 5 before the chain stopped, and the way up doubles that
        // number: 5 * 2 = 10. Starting from the last level drawn, 10 wide, would give 1/20.
        Assert.Equal(1f / 10, Backend.Blits[2].Floats["_HalfPixelX"]); // 5 doubled, not 10
    }

    [Fact]
    public void GradingAloneUsesTheIdentityTableWithoutAStrip()
    {
        var cam = NewCamera();
        var grading = cam.SceneObject.AddComponent<ColorGradingBloomHDR>();
        grading.enableBloom = false;
        grading.enableColorGrading = true;
        m_Host.Step();
        // Without bloom there is nothing to collect in a mask, so the camera draws into one target
        // and a single blit finishes the frame.
        Assert.DoesNotContain(Backend.Commands, c => c.Kind == DrawCommandKind.BeginTarget && c.Mask != 0);
        var blit = Assert.Single(Backend.Blits);
        Assert.Equal((0, ColorGradingBloomHDR.ApplyColorGradingPass), (blit.Target, blit.Pass));
        Assert.Equal(blit.Source, blit.Textures["_SourceTex"]);
        var table = grading.converted3DLut!;
        Assert.Equal((16, 16, 16, TextureWrap.Clamp), (table.Width, table.Height, table.Depth, table.WrapMode));
        Assert.Equal(table.Handle(Backend), blit.Textures["_ClutTex"]);
        // With 16 entries per axis the scale is 15/16 and the offset 1/32, so colour 0 lands at
        // 1/32 and colour 1 at 31/32, the centres of the first and last entry.
        Assert.Equal((15f / 16f, 1f / 32f), (blit.Floats["_Scale"], blit.Floats["_Offset"]));

        grading.enableBloom = true;
        m_Host.Step();
        Assert.Equal(ColorGradingBloomHDR.ApplyColorGradingBloomPass, Backend.Blits[^1].Pass);

        grading.enableBloom = grading.enableColorGrading = false;
        m_Host.Step();
        // The list holds the blits of the latest frame only, so it is empty once both parts are
        // off.
        Assert.Empty(Backend.Blits);
    }

    [Fact]
    public void TheIdentityTableMapsEveryColourToItself()
    {
        // Sixteen steps cover 0..255 in strides of 17, as 15 * 17 = 255.
        var table = ColorGradingBloomHDR.IdentityLut();
        for (int k = 0; k < 16; k++)
            for (int j = 0; j < 16; j++)
                for (int i = 0; i < 16; i++)
                    Assert.Equal(Color.FromBytes((byte)(i * 17), (byte)(j * 17), (byte)(k * 17)), table.GetPixel(i, j, k));
    }

    [Fact]
    public void AStripOfSixteenSlicesBecomesTheTableAndAnyOtherIsRefused()
    {
        // Sixteen slices of 16 x 16 lie side by side, one for each blue value.
        var strip = new Texture2D(256, 16) { Name = "warm" };
        // Column k·16 + i holds red i and blue k; rows from the top hold green from 0 down to 15.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 256; x++) strip.SetPixel(x, y, Color.FromBytes((byte)(x % 16), (byte)(15 - y), (byte)(x / 16)));
        var cam = NewCamera();
        var grading = cam.SceneObject.AddComponent<ColorGradingBloomHDR>();
        grading.Convert(strip);
        var table = grading.converted3DLut!;
        Assert.Equal(16, table.Depth);
        // Entry (i, j, k) comes from column k * 16 + i and row 15 - j of the strip: (3, 7, 11) is
        // read at column 179, row 8.
        foreach (var (i, j, k) in new[] { (0, 0, 0), (3, 7, 11), (15, 15, 15), (15, 0, 9) })
            Assert.Equal(Color.FromBytes((byte)i, (byte)j, (byte)k), table.GetPixel(i, j, k));

        var old = table;
        // A width of 256 calls for a height of 16, so 15 is refused and the table already in use
        // stays.
        grading.Convert(new Texture2D(256, 15) { Name = "short" });
        Assert.Contains("The given 2D texture short cannot be used as a 3D LUT.", m_Log);
        Assert.Same(old, grading.converted3DLut);
        // A successful conversion replaces the table and destroys the one before it, so a
        // reference held from earlier becomes useless.
        grading.Convert(strip);
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void StripsOfAnyShapeConvertOrAreRefusedButNeverThrow()
    {
        // The fixed seed makes each run try the same 200 strips.
        var rng = new Random(35);
        var grading = NewCamera().SceneObject.AddComponent<ColorGradingBloomHDR>();
        for (int i = 0; i < 200; i++)
        {
            int w = rng.Next(1, 300), h = rng.Next(1, 20);
            var strip = new Texture2D(w, h) { Name = "fuzz" };
            rng.NextBytes(strip.RawPixels);
            var before = grading.converted3DLut;
            grading.Convert(strip);
            // The height has to be the whole part of the width's square root. The width need not
            // be a square: 20 x 4 is accepted, since four slices of 4 x 4 use 16 of its columns.
            bool valid = h == (int)MathF.Floor(MathF.Sqrt(w));
            if (valid) Assert.Equal(h, grading.converted3DLut!.Depth);
            else Assert.Same(before, grading.converted3DLut);
        }
        // Large enough to be square but larger than a strip may hold.
        m_Log.Clear();
        grading.Convert(new Texture2D(16384, 128) { Name = "wide" });
        Assert.Equal(128, grading.converted3DLut!.Depth);
        // 129 * 129 = 16641, so the shape rule alone would let this strip through; it is refused
        // for its size, with 128 slices as the largest table.
        grading.Convert(new Texture2D(16641, 129) { Name = "wider" });
        Assert.Equal(["The given 2D texture wider cannot be used as a 3D LUT."], m_Log);
    }

    [Theory]
    [InlineData(0, "supportsImageEffects fails")]
    [InlineData(1, "SupportsRenderTextureFormat(RenderTextureFormat.Depth) fails")]
    [InlineData(2, "supports3DTextures fails")]
    public void AnUnsupportedDeviceSwitchesTheEffectOff(int missing, string line)
    {
        // The capability has to be off before AddComponent, because the effect checks the device
        // as soon as it is added to an active object.
        if (missing == 0) RenderCaps.SupportsImageEffects = false;
        if (missing == 1) RenderCaps.SupportsDepthTextures = false;
        if (missing == 2) RenderCaps.Supports3DTextures = false;
        var cam = NewCamera();
        var bloom = cam.SceneObject.AddComponent<ColorGradingBloomHDR>();
        // Just one line is logged: the check that fails is named and the effect turns itself off
        // without making its material.
        Assert.Equal([line], m_Log);
        Assert.False(bloom.Enabled);
        Assert.False(bloom.isSupported);
        Assert.Null(bloom.dualFilterBloomMat);
        m_Host.Step();
        Assert.Empty(Backend.Blits);
    }

    [Fact]
    public void HdrMaterialsLearnTheLuminanceScaleAtStart()
    {
        var cam = NewCamera();
        var stars = new Material(Shader.Find("_TS/SS/Starfield 3D"));
        // While the object is inactive the component does not start, which leaves time to set the
        // materials and the luminance it passes on at start.
        cam.SceneObject.SetActive(false);
        var bloom = cam.SceneObject.AddComponent<ColorGradingBloomHDR>();
        // The empty entry checks that a gap in the list is skipped.
        bloom.hdrObjectMaterial = [stars, null];
        bloom.upmostLuminanceGChannel = 8f;
        cam.SceneObject.SetActive(true);
        m_Host.Step();
        Assert.Equal((8f, 0.2f), (stars.GetFloat("_UpmostLuminance"), stars.GetFloat("_Exposure")));
        var material = bloom.dualFilterBloomMat!;
        // Disabling destroys the material the effect made and clears the field, so nothing can go
        // on using the destroyed one.
        bloom.Enabled = false;
        Assert.True(material.IsDestroyed);
        Assert.Null(bloom.dualFilterBloomMat);
    }

    private CameraBloomCopyURP MipBloom(int iterations)
    {
        // With 512 x 256 the levels halve evenly: 256 x 128, 128 x 64, 64 x 32.
        Screen.SetProfile(ScreenProfile.Of(512, 256));
        var cam = NewCamera();
        var bloom = cam.SceneObject.AddComponent<CameraBloomCopyURP>();
        bloom.MaxIterations = iterations;
        return bloom;
    }

    [Fact]
    public void OneIterationCompositesFromTheFirstDownSampledLevel()
    {
        var bloom = MipBloom(1);
        m_Host.Step();
        var blits = Backend.Blits;
        // A single iteration has no level to blur and none to add back, so only the prefilter (0)
        // and the composite (4) remain.
        Assert.Equal([0, 4], blits.Select(b => b.Pass));
        Assert.Equal((256, 128), SizeOf(blits[0].Target));
        Assert.Equal(Backend.TargetTexture(blits[0].Target), blits[1].Textures["_Bloom"]);
        Assert.Equal(0, blits[1].Target);
        // The tint is divided by its luminance. For white the three weights add up to very
        // slightly more than 1, hence the tolerance.
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), blits[1].Vectors["_Bloom_Params"], new Near(1e-5f));
        var p = blits[0].Vectors["_Params"];
        // The fourth component is half of the third.
        Assert.Equal(new Vector4(0.68f, 0f, 0.21404114f, 0.10702057f), p, new Near(1e-5f));
        Assert.StartsWith("render: ", bloom.Time);
        Assert.EndsWith(" ms 1", bloom.Time);
        Assert.Equal(0, RenderTexture.LentCount);
    }

    [Fact]
    public void SeveralIterationsBlurDownAndAddBackUp()
    {
        var bloom = MipBloom(3);
        bloom.Tint = Color.Black;
        m_Host.Step();
        var blits = Backend.Blits;
        // Prefilter; two levels of horizontal and vertical blur; two up-sampling steps; the composite.
        Assert.Equal([0, 1, 2, 1, 2, 3, 3, 4], blits.Select(b => b.Pass));
        Assert.Equal([(256, 128), (128, 64), (128, 64), (64, 32), (64, 32), (128, 64), (256, 128), (512, 256)], blits.Select(b => SizeOf(b.Target)));
        // The first up step reads the deepest down level, the next the up level above it.
        Assert.Equal(Backend.TargetTexture(blits[4].Target), blits[5].Textures["_MainTexLowMip"]);
        Assert.Equal(Backend.TargetTexture(blits[5].Target), blits[6].Textures["_MainTexLowMip"]);
        Assert.Equal(Backend.TargetTexture(blits[6].Target), blits[7].Textures["_Bloom"]);
        // A black tint has no luminance to divide by: the bloom stays white.
        Assert.Equal(new Vector4(1f, 1f, 1f, 1f), blits[7].Vectors["_Bloom_Params"]);
    }

    [Fact]
    public void TheShaderCheckHandsBackTheRightMaterialOrNone()
    {
        var bloom = MipBloom(1);
        var shader = Shader.Find(CameraBloomCopyURP.c_ShaderName);
        var own = new Material(shader);
        // A material that already uses the shader is handed back as it is; one with another shader
        // is left alone and a new one is made.
        Assert.Same(own, bloom.CheckShaderAndCreateMaterial(shader, own));
        var other = new Material(Shader.Find("Other"));
        var made = bloom.CheckShaderAndCreateMaterial(shader, other);
        Assert.NotSame(other, made);
        Assert.Same(shader, made!.Shader);

        var unsupported = Shader.Find("Test/Unsupported");
        unsupported.IsSupported = false;
        Assert.Null(bloom.CheckShaderAndCreateMaterial(unsupported, null));
        Assert.Contains($"The shader {unsupported} on effect {bloom} is not supported on this platform!", m_Log);
        // An unsupported shader only yields no material, while a missing one, checked below, also
        // disables the effect.
        Assert.True(bloom.Enabled);

        Assert.Null(bloom.CheckShaderAndCreateMaterial(null, own));
        Assert.Contains($"Missing shader in {bloom}", m_Log);
        Assert.False(bloom.Enabled);
        Assert.Equal(0.2126729f + 0.7151522f + 0.072175f, CameraBloomCopyURP.Luminance(Color.White), 6);
    }

    [Fact]
    public void WithoutAMaterialThePictureStillReachesTheScreenAndTheTextShowsTheTime()
    {
        var bloom = MipBloom(2);
        var label = new SceneObject("time").AddComponent<Platform.UI.UILabel>();
        bloom.text = label;
        m_Host.Step();
        // Kept before the second step, which measures again and replaces the text.
        string first = bloom.Time;
        // Each frame's update shows the line of the frame before, measured as that frame drew.
        m_Host.Step();
        Assert.Equal(first, label.Text);
        // Without its material the effect falls back to one plain blit to the screen, so the
        // camera's picture is not lost.
        bloom.fastBloomMaterial = null;
        m_Host.Step();
        var copy = Assert.Single(Backend.Blits);
        Assert.Equal((0, -1), (copy.Target, copy.Pass));
    }

    /// <summary>
    /// Compares vectors by distance, for values that carry rounding from the colour conversions.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors that count as equal must share a hash code, and with a tolerance only a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
