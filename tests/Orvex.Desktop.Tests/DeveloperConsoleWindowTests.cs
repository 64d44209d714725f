using Orvex.Debugger;
using Platform;
using Platform.Rendering;

namespace Orvex.Desktop.Tests;

/// <summary>The developer console in the real window: F1 opens it over the launch screen with the captured log, and the map overlay shows through it.</summary>
public sealed class DeveloperConsoleWindowTests : WindowTestFolder
{
    [Fact]
    public void F1OpensTheConsoleWithItsLogsAndTheOverlayShowsThroughIt()
    {
        AssertDisplay();
        var plain = Path.Combine(m_Folder, "console.png");
        var overlay = Path.Combine(m_Folder, "console-overlay.png");
        var console = OrvexDebugger.Instance;
        try
        {
            using (var host = new WindowHost(720, 1280, "console", Path.Combine(m_Folder, "data"), null))
            {
                MainThreadUtility.Init();
                DeveloperConsole.Install();
                LaunchScene.Register();
                Scenes.Load(LaunchScene.Name);
                var input = new ManualInputSource();
                InputState.Source = input;
                PlatformLog.Warning("警告 a warning for the console");
                PlatformLog.Error("an error for the console");
                host.Run(2);
                input.Press(Key.F1);
                host.Run(1);
                input.Release(Key.F1);
                host.Run(20);
                Assert.True(console.IsShow());
                var page = OrvexDebugger.windowInstance!.SceneObject.GetComponentInChildren<ConsoleWindow>()!;
                Assert.Contains(page.listView!.Items, e => ((LogEntry)e).logString == "an error for the console");
                host.Screenshot(plain);
                host.Run(1);

                var option = console.OptionEntries.Single(o => o.key == "map.overlay");
                ((OptionValueToggle)option.value).action!(true);
                ((OptionValueToggle)console.OptionEntries.Single(o => o.key == "map.server").value).action!(true);
                host.Run(3);
                host.Screenshot(overlay);
                host.Run(1);
            }
        }
        finally
        {
            console.Shutdown();
        }

        var before = Texture2D.FromPng(File.ReadAllBytes(plain));
        var after = Texture2D.FromPng(File.ReadAllBytes(overlay));
        Assert.Equal((720, 1280), (before.Width, before.Height));
        // The console's rows: bright text under the top bar (the first row begins 104 units from the top).
        Assert.True(Count(before, 200, 700, 1000, 1176, c => c is { R: > 0.75f, G: > 0.75f, B: > 0.75f }) > 50, "no log text in the list");
        // The warning's and the error's icons at the left of their rows.
        Assert.True(Count(before, 160, 200, 1000, 1176, c => c.R > 0.7f && c.G > 0.5f && c.B < 0.4f) > 20, "no warning icon");
        Assert.True(Count(before, 160, 200, 1000, 1176, c => c.R > 0.7f && c.G < 0.45f && c.B < 0.45f) > 20, "no error icon");
        // The overlay shows through the panel: red edges and blue colliders where the map is, grey grid lines elsewhere.
        int changed = 0;
        for (int y = 0; y < 1280; y += 2)
            for (int x = 0; x < 720; x += 2)
                if (Distance(before.GetPixel(x, y), after.GetPixel(x, y)) > 0.02f) changed++;
        Assert.True(changed > 2000, $"the overlay changed {changed} sampled pixels");
    }

    private static int Count(Texture2D image, int x0, int x1, int y0, int y1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(image.GetPixel(x, y))) n++;
        return n;
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
