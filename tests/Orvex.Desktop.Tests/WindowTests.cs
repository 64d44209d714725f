using Platform;
using Platform.Rendering;

namespace Orvex.Desktop.Tests;

/// <summary>
/// Opens the real window (under xvfb-run in CI). Without a display these fail: a skipped window test
/// would hide that the window never opened.
/// </summary>
public sealed class WindowTests : WindowTestFolder
{
    private static bool Near(Color expected, Color actual, float tolerance = 0.06f) =>
        MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;

    [Fact]
    public void LaunchSceneRendersInTheWindow()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "launch.png");
        var error = new StringWriter();
        int rc = Program.Run(["--frames", "4", "--screenshot", shot, "--data", Path.Combine(m_Folder, "data")], TextWriter.Null, error);
        Assert.True(rc == 0, error.ToString());

        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        Assert.Equal((720, 1280), (image.Width, image.Height));
        // GetPixel counts rows from the bottom; the window's centre is the logo's centre.
        Assert.True(Near(LaunchScene.Background, image.GetPixel(5, 5)), $"corner {image.GetPixel(5, 5)}");
        Assert.True(Near(LaunchScene.Background, image.GetPixel(715, 1275)));
        Assert.True(Near(LaunchScene.LogoCentre, image.GetPixel(360, 640)), $"centre {image.GetPixel(360, 640)}");
        // Near the logo's bottom edge the gradient is orange, near its top magenta: the sprite is upright.
        Assert.True(image.GetPixel(360, 640 - 120).G > image.GetPixel(360, 640 + 120).G);

        // The title: bright pixels in the Latin part and in the Chinese part (so the CJK face loaded).
        int Bright(float x0, float x1)
        {
            var area = LaunchScreen.TitleArea;
            int count = 0;
            for (int y = (int)area.Y; y < (int)area.YMax; y++)
                for (int x = (int)x0; x < (int)x1; x++)
                    if (image.GetPixel(x, 1279 - y) is { R: > 0.8f, G: > 0.8f, B: > 0.8f }) count++;
            return count;
        }
        Assert.True(Bright(200, 350) > 100, "no Latin title text");
        Assert.True(Bright(355, 520) > 100, "no Chinese title text");
    }

    [Fact]
    public void HeadlessRunNeedsNoWindow()
    {
        var output = new StringWriter();
        int rc = Program.Run(["--headless", "--frames", "12", "--data", Path.Combine(m_Folder, "data")], output, TextWriter.Null);
        Assert.Equal(0, rc);
        Assert.Contains("ran 12 frames", output.ToString());
    }

    [Fact]
    public async Task WithoutADisplayTheProgramSaysSoAndFails()
    {
        var program = typeof(Program).Assembly.Location;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet", [program, "--data", Path.Combine(m_Folder, "data")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = System.Diagnostics.Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        Assert.Equal(Program.ExitNoDisplay, process.ExitCode);
        Assert.Contains("no display", await stderr);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--headless")]
    [InlineData("--bogus")]
    [InlineData("--data")]
    [InlineData("--headless", "--frames", "1", "--data", "")]
    [InlineData("--headless", "--frames", "1", "--data", "  ")]
    [InlineData("--headless", "--frames", "1", "--url", "")]
    [InlineData("--screenshot", "")]
    public void BadOptionsAreRefusedWithAMessage(params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(Program.ExitUsage, Program.Run(args, TextWriter.Null, error));
        Assert.StartsWith("orvex-client: ", error.ToString());
    }
}
