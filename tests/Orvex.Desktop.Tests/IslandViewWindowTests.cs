/*
 * Takes two pictures of the island from one viewpoint, before and after a script call lifts the
 * fog, and requires a good part of the pixels to differ. The camera is first told to stop
 * following and is placed by script, since a moving view would change pixels by itself. The
 * pictures are compared after the window is closed and the run has shown no errors.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Desktop.Tests;

/// <summary>The sample island's fog cover in the real window: a reveal fades the clouds away where the fog lifts.</summary>
public sealed class IslandViewWindowTests : WindowTestFolder
{
    private static Orvex.ScriptValue Run(string source) => SampleRun.Run(source);

    [Fact]
    public void TheCloudCoverDrawsAndFadesWhereTheFogLifts()
    {
        AssertDisplay();
        var game = new SampleRun(m_Folder);
        var packed = game.Content;
        var input = new ManualInputSource();
        // Presses the middle of a UI object, found from two opposite corners, with one frame down
        // and one frame up. The object must exist by then, so the caller waits for a scene before
        // clicking in it.
        void Click(WindowHost host, string path)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            ((UIRect)Scenes.Find(path)!.Transform).GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2;
            input.PointerDown(new Vector2(centre.X, centre.Y));
            host.Run(1);
            input.PointerUp();
            host.Run(1);
            input.MovePointer(new Vector2(700, 20));
        }
        string before = Path.Combine(m_Folder, "island-cover-1-fog.png");
        string after = Path.Combine(m_Folder, "island-cover-2-revealed.png");
        try
        {
            using var host = new WindowHost(720, 1280, "island cover", Path.Combine(m_Folder, "data"), null, paced: false);
            Program.StartClient(packed, showcase: false, []);
            InputState.Source = input;
            input.MovePointer(new Vector2(700, 20));
            host.Run(2);
            Click(host, "StartCanvas/StartPanel/Enter");
            for (int i = 0; i < 60 && Scenes.Find("Island") is null; i++) host.Run(1);
            Click(host, "IslandHud/Map");
            // Looking north over the fence, where the fog lies.
            Run("IslandWorld.follow = false; IslandLookAt(importType(\"System.Numerics.Vector3\")(20, 30, 0))");
            host.Run(20);
            host.Screenshot(before);
            Run("IslandReveal()");
            // Past the clouds' one-second fade.
            host.Run(90);
            host.Screenshot(after);
            // Asks the map's own data, so it must come before the run is disposed. Clouds that
            // faded from view but left their blocks behind would pass the picture test and fail
            // here.
            Assert.Equal(0, Run("return IslandWorld.map.cloudBlocks.Count").ToDouble());
        }
        finally
        {
            game.Dispose();
        }
        game.AssertNoErrors();
        KeepForViewing(before);
        KeepForViewing(after);

        var a = Texture2D.FromPng(File.ReadAllBytes(before));
        var b = Texture2D.FromPng(File.ReadAllBytes(after));
        int changed = 0, sampled = 0;
        // Every fourth row and column is sampled: 180 * 320 = 57,600 samples at this window size,
        // of which more than 11,520 must change.
        for (int y = 0; y < a.Height; y += 4)
            for (int x = 0; x < a.Width; x += 4)
            {
                sampled++;
                Color p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                // The three channel differences are added up, so 0.1 on each makes 0.3 and counts,
                // while 0.04 on each makes 0.12 and does not.
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.15f) changed++;
            }
        // The clouds covered a good part of the view; with them gone the ground shows.
        Assert.True(changed > sampled / 5, $"only {changed} of {sampled} sampled pixels changed");
    }
}
