/*
 * Exercises the client program and its launch screen from start to exit. Some tests call
 * Program.Run in this process and check its exit code, its output and, where it draws, the pixels
 * of the screenshot it saved. The click test builds its own WindowHost and feeds it scripted
 * pointer input, and the missing-display test starts a child process so that it can change the
 * environment. Tests that open a window call AssertDisplay first; the others must pass without a
 * display.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using PColor = Platform.Color;

namespace Orvex.Desktop.Tests;

/// <summary>
/// Opens the real window (under xvfb-run in CI). Without a display these fail: a skipped window test
/// would hide that the window never opened.
/// </summary>
public sealed class WindowTests : WindowTestFolder
{
    /// <summary>
    /// Compares the three colour channels and leaves alpha out.
    /// </summary>
    private static bool Near(Color expected, Color actual, float tolerance = 0.06f) =>
        MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;

    [Fact]
    public void LaunchSceneRendersInTheWindow()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "launch.png");
        var error = new StringWriter();
        // Errors are captured so that a failing exit code shows the program's own message in the
        // assertion.
        int rc = Program.Run(["--showcase", "--frames", "4", "--screenshot", shot, "--data", Path.Combine(m_Folder, "data")], TextWriter.Null, error);
        Assert.True(rc == 0, error.ToString());

        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        Assert.Equal((720, 1280), (image.Width, image.Height));
        // GetPixel counts rows from the bottom, as canvas units do; on a 720 x 1280 window the canvas is at scale 1.
        Assert.True(Near(LaunchScene.Background, image.GetPixel(5, 5)), $"corner {image.GetPixel(5, 5)}");
        Assert.True(Near(LaunchScene.Background, image.GetPixel(715, 1275)));
        // The logo is centred 300 units above the middle of the canvas, at 640 + 300 = 940.
        Assert.True(Near(LaunchScene.LogoCentre, image.GetPixel(360, 940)), $"logo centre {image.GetPixel(360, 940)}");
        // Near the logo's bottom edge the gradient is orange, near its top magenta: the image is upright.
        Assert.True(image.GetPixel(360, 940 - 110).G > image.GetPixel(360, 940 + 110).G);
        Assert.True(Near(LaunchScene.ListColor, image.GetPixel(62, 380 - 205)), $"list {image.GetPixel(62, 175)}");

        // The title: bright pixels in the Latin part and in the Chinese part (so the CJK face loaded).
        Assert.True(Bright(image, 200, 350, 1120, 1200) > 100, "no Latin title text");
        // The title is counted in two separate x ranges, so a missing Chinese part cannot be
        // hidden by the Latin pixels.
        Assert.True(Bright(image, 355, 520, 1120, 1200) > 100, "no Chinese title text");
    }

    [Fact]
    public void TheGameLaunchesIntoWhatStartBuilds()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "start.png");
        var content = Path.Combine(m_Folder, "packed");
        // Packs the content folder beside the test assembly, then passes the result with
        // --content. Without --showcase the program starts the game instead of the launch scene.
        Orvex.Packer.ContentPacker.Pack(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var error = new StringWriter();
        int rc = Program.Run(["--frames", "4", "--screenshot", shot, "--content", content, "--data", Path.Combine(m_Folder, "data")], TextWriter.Null, error);
        Assert.True(rc == 0, error.ToString());

        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        Assert.True(Near(GameScenes.Background, image.GetPixel(5, 5)), $"corner {image.GetPixel(5, 5)}");
        // The start panel (560 x 440 at the centre), its yellow button 110 units below the centre, the title above.
        Assert.True(Near(new PColor(0.13f, 0.27f, 0.36f), image.GetPixel(120, 640)), $"panel {image.GetPixel(120, 640)}");
        // The panel spans x 80 to 640 and y 420 to 860. This point is on the button's row, 640 -
        // 110 = 530, and well left of its centre, away from the middle of its label.
        Assert.True(image.GetPixel(230, 530) is { R: > 0.85f, G: > 0.65f, B: < 0.45f }, $"button {image.GetPixel(230, 530)}");
        Assert.True(Bright(image, 290, 430, 740, 800) > 50, "no title text");
        // The log must hold this line as well, so a right picture alone does not pass.
        Assert.Contains("启动游戏", File.ReadAllText(Path.Combine(m_Folder, "data", "internal", "Log", "cn", "Log", "console.log")));
    }

    private static int Bright(Texture2D image, int x0, int x1, int y0, int y1)
    {
        // The limit of 0.8 on each channel keeps coloured areas out: the yellow button's blue is
        // below 0.45.
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (image.GetPixel(x, y) is { R: > 0.8f, G: > 0.8f, B: > 0.8f }) count++;
        return count;
    }

    [Fact]
    public void AClickOnTheLaunchButtonChangesItsLabel()
    {
        AssertDisplay();
        var before = Path.Combine(m_Folder, "before.png");
        var after = Path.Combine(m_Folder, "after.png");
        string label;
        using (var host = new WindowHost(720, 1280, "click", Path.Combine(m_Folder, "data"), null))
        {
            MainThreadUtility.Init();
            LaunchScene.Register();
            Scenes.Load(LaunchScene.Name);
            var input = new ManualInputSource();
            // From here the frames read the pointer from this object, which the test moves by
            // hand.
            InputState.Source = input;
            var button = Scenes.Find("ClickButton")!.GetComponent<UIButton>()!;
            var screen = Scenes.Find("LaunchCanvas")!.GetComponent<LaunchScreen>()!;
            var centre = new Vector2(button.Transform.Position.X, button.Transform.Position.Y);
            // Checks the layout before clicking, so a moved button fails here and not later as a
            // missed click. The pixel areas below depend on this position too.
            Assert.Equal(new Vector2(360, 730), centre);
            // Parks the pointer in a corner, off the button, so that hovering does not tint the
            // first screenshot.
            input.MovePointer(new Vector2(10, 10));
            host.Run(3);
            host.Screenshot(before);
            // Press and release each get a frame of their own, so the button sees the pointer go
            // down before it goes up.
            input.PointerDown(centre);
            host.Run(1);
            input.PointerUp();
            host.Run(1);
            input.MovePointer(new Vector2(10, 10));
            host.Run(10); // past the button's tint fade
            host.Screenshot(after);
            Assert.Equal(1, screen.Clicks);
            // Read while the window is still open; the text is compared after it has closed.
            label = screen.ButtonLabel!.Text;
        }
        Assert.Equal(LaunchScreen.ClickText(1), label);

        var first = Texture2D.FromPng(File.ReadAllBytes(before));
        var second = Texture2D.FromPng(File.ReadAllBytes(after));
        // The button is drawn in its colour, and its label's pixels changed with the count (the last digit).
        Assert.True(Near(LaunchScene.ButtonColor, second.GetPixel(190, 690)), $"button {second.GetPixel(190, 690)}");
        // Counts pixels in a band around the label, centred on row 730. The tolerance of 0.2
        // ignores small shade differences, so the count reflects changed glyphs.
        int changed = 0;
        for (int y = 700; y < 760; y++)
            for (int x = 180; x < 540; x++)
                if (!Near(first.GetPixel(x, y), second.GetPixel(x, y), 0.2f)) changed++;
        Assert.True(changed > 40, $"{changed} pixels changed in the label");
        // Elsewhere the two frames agree (the frame counter aside).
        Assert.True(Near(first.GetPixel(360, 940), second.GetPixel(360, 940)));
    }

    /// <summary>
    /// Has no AssertDisplay call, since headless mode must work on a machine without a screen.
    /// </summary>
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
        // Both variables are removed, for X11 and for Wayland, as either could lead to a display.
        // Only the child's copy of the environment changes.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = System.Diagnostics.Process.Start(start)!;
        // Reading starts before the wait, so the child cannot block on a full error pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        // If the child has not exited after 60 seconds, the wait throws and the test fails instead
        // of hanging.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        Assert.Equal(Program.ExitNoDisplay, process.ExitCode);
        Assert.Contains("no display", await stderr);
    }

    /// <summary>
    /// Covers values that are not a positive number, an unknown option, an option without its
    /// value, and empty or blank values. --headless alone is refused too, while the headless test
    /// above passes with --frames added.
    /// </summary>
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
