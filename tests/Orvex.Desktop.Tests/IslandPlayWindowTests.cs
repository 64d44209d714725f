/*
 * Plays the sample island from the start panel to a restart, with a scripted pointer as its input.
 * Each action sets m_Input and then runs frames on m_Host; its outcome is read back by evaluating
 * script expressions with Run, and Shot keeps a picture. The steps build on one another: the wood,
 * the moved house and the opened area are gathered on the way and checked again after the restart.
 * The pictures are compared, each with the one before, once the window is closed.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Desktop.Tests;

/// <summary>
/// The sample island played in the real window with a scripted pointer: a screenshot after each step,
/// each of which must differ from the one before.
/// </summary>
public sealed class IslandPlayWindowTests : WindowTestFolder
{
    /// <summary>
    /// Set by the test's using statement. The helpers that run frames dereference it, so they work
    /// only while that window is open.
    /// </summary>
    private WindowHost? m_Host;
    private readonly ManualInputSource m_Input = new();
    /// <summary>
    /// Kept in the order taken: the count numbers the file names, and neighbours are compared at
    /// the end.
    /// </summary>
    private readonly List<(string Step, string Path)> m_Shots = [];

    private static Orvex.ScriptValue Run(string source) => SampleRun.Run(source);

    private static Vector2 Centre(string path)
    {
        // Corners 0 and 2 lie opposite each other, so their mean is the centre: (10, 20) and (110,
        // 60) give (60, 40). The object must already exist, or the lookup fails here with a null
        // reference.
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)Scenes.Find(path)!.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return new Vector2(centre.X, centre.Y);
    }

    private void Click(Vector2 at)
    {
        // Press and release each get a frame of their own; without a frame between them the game
        // would not see the pointer down.
        m_Input.PointerDown(at);
        m_Host!.Run(1);
        m_Input.PointerUp();
        m_Host.Run(1);
        // Away from every button, so no hover tint stays in the next picture.
        m_Input.MovePointer(new Vector2(700, 20));
    }

    // The finger goes down (unless it already is), slides to the end in six frames and lifts.
    private void Drag(Vector2 from, Vector2 to, bool pressed = false)
    {
        if (!pressed)
        {
            m_Input.PointerDown(from);
            m_Host!.Run(1);
        }
        for (int i = 1; i <= 6; i++)
        {
            // Each step goes i sixths of the way from the start: a drag from x 150 to 590 is first
            // at about 223 and ends on 590 when i is 6.
            m_Input.PointerDown(from + (to - from) * (i / 6f));
            m_Host!.Run(1);
        }
        m_Input.PointerUp();
        m_Host!.Run(1);
        m_Input.MovePointer(new Vector2(700, 20));
    }

    private static Vector2 CellOnScreen(int x, int y)
    {
        // The position is worked out anew for each use, because a pan or zoom changes where a cell
        // appears. Adding 0.5 aims at the middle of the cell instead of its corner.
        var camera = (Camera)Run("return IslandWorld.camera").Value!;
        var at = camera.WorldToScreenPoint(new Vector3(x + 0.5f, y + 0.5f, 0));
        return new Vector2(at.X, at.Y);
    }

    private void ClickCell(int x, int y) => Click(CellOnScreen(x, y));

    private void RunUntil(Func<bool> done, string what)
    {
        // Waits at most 900 frames. The condition is asked once more after the loop, so a wait
        // that runs out fails with the given text.
        for (int i = 0; i < 900 && !done(); i++) m_Host!.Run(1);
        Assert.True(done(), what);
    }

    private void Shot(string step)
    {
        // Past the buttons' tint fades and the prompts' entrance.
        m_Host!.Run(20);
        var path = Path.Combine(m_Folder, "island-" + (m_Shots.Count + 1) + "-" + step + ".png");
        m_Host.Screenshot(path);
        m_Shots.Add((step, path));
    }

    private static int Differing(Texture2D a, Texture2D b)
    {
        int count = 0;
        // Every second row and column is sampled, so a 720 by 1280 picture gives 360 * 640 =
        // 230,400 samples. Both pictures must have the same size, as b is read at a's coordinates.
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                Color p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.15f) count++;
            }
        return count;
    }

    [Fact]
    public void TheIslandIsPlayedStepByStepInTheWindow()
    {
        AssertDisplay();
        var game = new SampleRun(m_Folder);
        var packed = game.Content;
        try
        {
            using (m_Host = new WindowHost(720, 1280, "island", Path.Combine(m_Folder, "data"), null, paced: false))
            {
                Program.StartClient(packed, showcase: false, []);
                InputState.Source = m_Input;
                m_Input.MovePointer(new Vector2(700, 20));
                Shot("start");

                Click(Centre("StartCanvas/StartPanel/Enter"));
                RunUntil(() => Scenes.Find("Island") is not null, "the island was not built");
                Shot("island");
                Click(Centre("IslandHud/Map"));
                Shot("map");

                ClickCell(20, 20);
                // Cells are numbered x + y * 48, so (20, 20) is 980. An empty path alone would not
                // prove the walk, since a hero who has not set off may have one too.
                RunUntil(() => Run("return IslandWorld.path.length()").ToLong() == 0 && Run("return IslandWorld.heroCell").ToLong() == 20 + 20 * 48, "the hero did not walk");
                Shot("moved");

                ClickCell(25, 21);
                RunUntil(() => Run("return IslandWorld.path.length()").ToLong() == 0, "the hero did not reach the tree");
                Assert.Equal(1, Run("return IslandWorld.progress.bag.wood").ToDouble());
                Shot("tree-cleared");

                Click(Centre("IslandHud/Bar/Bomb"));
                ClickCell(22, 26);
                m_Host.Run(4);
                // Asked here as well as at the end, so that a script error shows up as itself and
                // not as a wrong wood count.
                game.AssertNoErrors();
                // One wood came from the tree, so the bomb must have added three.
                Assert.Equal(4, Run("return IslandWorld.progress.bag.wood").ToDouble());
                Shot("bomb");

                // A drag pans back to the house by the camp; a long press lifts it, and dragged onto
                // open grass it stands there.
                Drag(new Vector2(150, 640), new Vector2(590, 640));
                m_Input.PointerDown(CellOnScreen(17, 11));
                // The pointer stays down while these frames pass, which makes the press a long
                // one. The drag then continues with pressed: true, so the same touch carries the
                // house.
                RunUntil(() => !Run("return IslandWorld.building == null").IsTrue, "the house was not lifted");
                Drag(CellOnScreen(17, 11), CellOnScreen(12, 17), pressed: true);
                // The house is stored by its cell number: 12 + 17 * 48 = 828.
                Assert.Equal(12 + 17 * 48, Run("return IslandWorld.progress.houses[0]").ToLong());
                Shot("house-placed");

                // The merge board: an item on the open area, then the next area opens after its countdown.
                Click(Centre("IslandHud/Bar/Merge"));
                Click(Centre("IslandHud/MergePanel/Produce"));
                Click(Centre("IslandHud/MergePanel/Unlock"));
                RunUntil(() => Run("return IslandWorld.progress.areas.length()").ToLong() == 1, "the area did not unlock");
                Shot("area-unlocked");
                Click(Centre("IslandHud/Bar/Merge"));

                // Back in the HUD, the bag scrolls up to its last row.
                Click(Centre("IslandHud/Map"));
                var bag = Centre("IslandCanvas/Bag");
                Drag(bag, bag + new Vector2(0, 180));
                m_Host.Run(60);
                Assert.True(Run("return IslandBag.list.ScrollOffset").ToDouble() > 90, "the bag did not scroll");
                Shot("bag-scrolled");

                Click(Centre("IslandCanvas/IslandPanel/Restart"));
                RunUntil(() => Scenes.Find("StartCanvas") is not null, "the game did not restart");
                Click(Centre("StartCanvas/StartPanel/Enter"));
                RunUntil(() => Scenes.Find("Island") is not null, "the island was not built again");
                Click(Centre("IslandHud/Map"));
                Shot("restarted");
                // Wood, house and area must have the values they had before the restart, so the
                // progress has to outlive the scene that was rebuilt.
                Assert.Equal(4, Run("return IslandWorld.progress.bag.wood").ToDouble());
                Assert.Equal(12 + 17 * 48, Run("return IslandWorld.progress.houses[0]").ToLong());
                Assert.Equal(1, Run("return IslandWorld.progress.areas.length()").ToLong());
            }
        }
        finally
        {
            // The inner using block has closed the window by now, also when a step threw.
            game.Dispose();
        }
        game.AssertNoErrors();

        foreach (var (_, path) in m_Shots) KeepForViewing(path);
        var images = m_Shots.Select(s => Texture2D.FromPng(File.ReadAllBytes(s.Path))).ToArray();
        for (int i = 1; i < images.Length; i++)
        {
            int changed = Differing(images[i - 1], images[i]);
            // Just over 200 samples, less than a tenth of a percent of the picture, is enough, so
            // a small change such as a moved hero can pass.
            Assert.True(changed > 200, $"{m_Shots[i].Step}: only {changed} pixels differ from {m_Shots[i - 1].Step}");
        }
    }
}
