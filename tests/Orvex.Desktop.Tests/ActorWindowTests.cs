/*
 * Plays the packed sample content in a real window and judges the result by screenshots, picking
 * and callbacks. Each test packs and mounts the content, sets the data path, places a camera, and
 * restarts CSFacade before it creates an actor. It then runs frames until a callback reports
 * loading or arrival, with a frame limit in place of an endless wait. The screenshots are written
 * while the window is open and read back after it has closed.
 */
using System.Numerics;
using GameLogic.Actor;
using Orvex.Packer;
using Orvex.Resource;
using Platform;
using Platform.Rendering;

namespace Orvex.Desktop.Tests;

/// <summary>The sample hero, a 2D actor showing its cell of the shared render texture, walks to a clicked point in the window.</summary>
public sealed class ActorWindowTests : WindowTestFolder
{
    /// <summary>
    /// Counts strong red and strong blue. The camera's background (0.55, 0.75, 0.45) fails both
    /// tests: its green is too high for the red one, its red too high for the blue one.
    /// </summary>
    private static bool Figure(Color c) => c.A > 0.5f && (c.R > 0.5f && c.G < 0.4f || c.B > 0.45f && c.R < 0.35f);

    /// <summary>How many of the hero's red and blue pixels lie within 60 pixels of a window point (bottom-left origin).</summary>
    private static int FigureNear(Texture2D shot, Vector2 at)
    {
        // The box is 120 pixels wide and runs from 10 below the point to 110 above it, as the
        // figure rises from its position. Pixels outside the image are skipped, so a point near
        // the edge is allowed.
        int count = 0;
        for (int y = (int)at.Y - 10; y < at.Y + 110; y++)
            for (int x = (int)at.X - 60; x < at.X + 60; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Figure(shot.GetPixel(x, y))) count++;
        return count;
    }

    /// <summary>
    /// Packs the sample content into this test's folder and clears what the process has loaded so
    /// far. It has to run before the content is mounted.
    /// </summary>
    private string PackSample()
    {
        var packed = Path.Combine(m_Folder, "content");
        // Climbs from the test's output folder to the one holding the solution file. Without one,
        // the climb ends past the root, where the null path makes Path.Combine throw.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Orvex.slnx"))) root = Path.GetDirectoryName(root)!;
        ContentPacker.Pack(Path.Combine(root, "content"), packed);
        // What an earlier test of this process loaded came from its own folder, gone now.
        ResourceManager.Reset();
        Platform.Assets.Bundle.UnloadAllBundles(true);
        PoolManager.Instance.Shutdown();
        TGameData<Actor2DData>.Unload();
        TGameData<Actor3DData>.Unload();
        ClientCommonData.Unload();
        return packed;
    }

    [Fact]
    public void TheVillagerComesInBehindItsPlaceholderAndAClickOnItIsAPick()
    {
        AssertDisplay();
        var packed = PackSample();
        var shot = Path.Combine(m_Folder, "villager.png");
        using (var host = new WindowHost(480, 480, "villager", Path.Combine(m_Folder, "data"), null))
        {
            PackagedContent.Mount(packed);
            ResourceConst.PersistentDataPath = Path.Combine(m_Folder, "data") + "/";
            var camera = new SceneObject("World").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            // Half the view's height is 3 units, so 480 pixels show 6 units, 80 pixels to a unit,
            // with the world's origin at pixel (240, 240).
            camera.OrthographicSize = 3f;
            camera.BackgroundColor = new Color(0.55f, 0.75f, 0.45f);
            // A game played earlier in the process leaves its managers, bound to its own window's cells.
            CSFacade.UnInit();
            CSFacade.Init();
            bool loaded = false;
            var villager = CSFacade.CreateActor3DAsync(2, new Vector2(0, -1), () => loaded = true)!;
            villager.SetGUID("villager");
            // The callback comes during a frame, so frames are run until it has set the flag, 300
            // at most.
            for (int i = 0; i < 300 && !loaded; i++) host.Frame();
            Assert.True(loaded);
            // A few more frames, so that the loaded body rather than the placeholder is drawn when
            // the screenshot is taken.
            host.Run(3);
            host.Screenshot(shot);
            // The pick is aimed at the Body child, turned into window pixels. The second pick, at
            // (40, 440) near the top left corner, must hit nothing.
            var body = villager.Actor3D!.Transform.Find("Body")!.Position;
            var screen = camera.WorldToScreenPoint(body);
            Assert.Equal("villager", CSFacade.GetClickedActor3DGUID(camera, new Vector2(screen.X, screen.Y), -1));
            Assert.Null(CSFacade.GetClickedActor3DGUID(camera, new Vector2(40, 440), -1));
            // The managers are shut down while the window they are bound to still exists.
            CSFacade.UnInit();
        }
        KeepForViewing(shot);
        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        int green = 0;
        // Looks at the middle of the window, 160 x 180 pixels. The greenish background is not
        // counted, as its red of 0.55 is over the 0.3 limit.
        for (int y = 180; y < 360; y++)
            for (int x = 160; x < 320; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.G > 0.4f && c.R < 0.3f && c.B < 0.3f) green++;
            }
        Assert.True(green > 200, $"the villager's green shirt shows: {green}");
    }

    [Fact]
    public void TheHeroWalksToAClickedPoint()
    {
        AssertDisplay();
        var packed = PackSample();
        string[] shots = ["hero-start.png", "hero-walking.png", "hero-arrived.png"];
        Vector2 start, end;
        using (var host = new WindowHost(480, 480, "actors", Path.Combine(m_Folder, "data"), null))
        {
            PackagedContent.Mount(packed);
            ResourceConst.PersistentDataPath = Path.Combine(m_Folder, "data") + "/";
            var camera = new SceneObject("World").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.OrthographicSize = 3f;
            camera.BackgroundColor = new Color(0.55f, 0.75f, 0.45f);
            // A game played earlier in the process leaves its managers, bound to its own window's cells.
            CSFacade.UnInit();
            CSFacade.Init();
            var hero = CSFacade.CreateActor2D(1, new Vector2(-1.5f, -1.5f))!;
            host.Run(3);
            // At 80 pixels to a unit, (-1.5, -1.5) is pixel (120, 120), and the click at (360,
            // 360) below is the world point (1.5, 1.5).
            var startScreen = camera.WorldToScreenPoint(new Vector3(-1.5f, -1.5f, 0));
            start = new Vector2(startScreen.X, startScreen.Y);
            host.Screenshot(Path.Combine(m_Folder, shots[0]));

            // A click at the top right of the window: where it meets the map is where the hero goes.
            var click = camera.ScreenToWorldPoint(new Vector3(360, 360, 0));
            bool arrived = false;
            // The walking animation is started separately from the movement that MoveTo begins.
            hero.PlayAnimation(ActorDefine.s_AnimMove);
            hero.MoveTo(new Vector2(click.X, click.Y), () => arrived = true);
            // Twenty steps of 1/60 s, a third of a second, for a picture of the hero on its way.
            for (int i = 0; i < 20; i++)
            {
                // The game moves first and the frame draws after it, so each picture shows the
                // step just made.
                CSFacade.Update(1 / 60f);
                host.Frame();
            }
            host.Screenshot(Path.Combine(m_Folder, shots[1]));
            // At most 600 steps, ten seconds of game time; a hero that never arrives fails the
            // assertion instead of hanging the test.
            for (int i = 0; i < 600 && !arrived; i++)
            {
                CSFacade.Update(1 / 60f);
                host.Frame();
            }
            Assert.True(arrived);
            host.Run(2);
            end = new Vector2(360, 360);
            host.Screenshot(Path.Combine(m_Folder, shots[2]));
            CSFacade.UnInit();
        }
        foreach (var shot in shots) KeepForViewing(Path.Combine(m_Folder, shot));
        var first = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(m_Folder, shots[0])));
        var last = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(m_Folder, shots[2])));
        // Both places are checked in both pictures, so a hero that stayed behind or was drawn
        // twice fails. The two boxes do not overlap: x runs from 60 to 180 at the start and from
        // 300 to 420 at the end.
        Assert.True(FigureNear(first, start) > 200, $"the hero stands at its start: {FigureNear(first, start)}");
        Assert.True(FigureNear(first, end) < 20);
        Assert.True(FigureNear(last, end) > 200, $"the hero stands where the click was: {FigureNear(last, end)}");
        Assert.True(FigureNear(last, start) < 20);
    }
}
