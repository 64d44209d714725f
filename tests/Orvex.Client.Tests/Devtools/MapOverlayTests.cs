/*
 * Checks the map debug overlay through the draw commands that a headless host records for a frame.
 * A test hands the shared overlay a tile map with either a map or arrays of server values, steps a
 * frame, and picks lines and triangles out by kind and color. The constructor's screen and camera
 * put world (x, y) at pixel (360 + 100x, 640 - 100y), and the expected corners follow from that.
 * The overlay is a static instance that remembers tile maps and whether it is drawing, so it is
 * destroyed before and after a test.
 */
using System.Numerics;
using GameLogic.Rendering;
using Orvex.Client.Tests.Framework;
using Orvex.Client.Tests.World;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

namespace Orvex.Client.Tests.Devtools;

/// <summary>The map debug overlay as the headless backend records it: 100 pixels a unit, the main camera centred on the origin.</summary>
[Collection("Statics")]
public sealed class MapOverlayTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Camera m_Camera;
    private readonly TileMap m_Tilemap;

    public MapOverlayTests()
    {
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        DrawGridMgr.DestroyInstance();
        m_Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        m_Camera.IsMain = true;
        // The size is half the view height: 1280 pixels over 12.8 units gives the 100 pixels a
        // unit that the expected corners rely on.
        m_Camera.OrthographicSize = 6.4f;
        m_Camera.Transform.Position = new Vector3(0, 0, -10);
        m_Tilemap = NewTileMap("Ground");
    }

    public void Dispose()
    {
        DrawGridMgr.DestroyInstance();
        m_Host.Dispose();
    }

    private static DrawGridMgr Overlay => DrawGridMgr.Instance;

    /// <summary>An isometric tile map whose cells are a unit wide and half a unit high, the bottom corner of cell (0, 0) at the origin.</summary>
    private static TileMap NewTileMap(string name)
    {
        var obj = new SceneObject(name);
        var grid = obj.AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        // Cell (x, y) has its bottom corner at ((x - y) * 0.5, (x + y) * 0.25), so cell (2, 3)
        // lies at (-0.5, 1.25).
        grid.CellSize = new Vector3(1, 0.5f, 0);
        return obj.AddComponent<TileMap>();
    }

    /// <summary>
    /// Steps one frame and copies its commands, so a result can still be searched after further
    /// frames.
    /// </summary>
    private DrawCommand[] Frame()
    {
        m_Host.Step();
        return m_Host.Backend.Commands.ToArray();
    }

    /// <summary>
    /// Edges and colliders can cover the same cell, so only the color tells them apart. A filled
    /// cell is two triangles.
    /// </summary>
    private static DrawCommand[] Triangles(IEnumerable<DrawCommand> frame, Color color) =>
        frame.Where(c => c.Kind == DrawCommandKind.Triangle && c.Color == color).ToArray();

    private static int Lines(IEnumerable<DrawCommand> frame) => frame.Count(c => c.Kind == DrawCommandKind.Line && c.Color == DrawGridMgr.GridColor);

    // A blocker in the middle of a 3 x 3 map, reached from the corner: it is both an edge and a collider.
    private static MapWay SmallMap()
    {
        var map = AsciiMap.Build("""
            ...
            .#.
            S..
            """);
        // Calc works out the edges and colliders that the overlay draws, so it has to run before
        // the frame.
        map.Calc();
        return map;
    }

    [Fact]
    public void ASmallMapDrawsTheGridItsEdgesAndItsColliders()
    {
        Overlay.DrawGrid(m_Tilemap, SmallMap(), null, null, null);
        var frame = Frame();
        // The count is the same for the 2 x 2 map further down: the grid has a fixed extent and
        // does not follow the map's size.
        Assert.Equal(800, Lines(frame));
        var edges = Triangles(frame, DrawGridMgr.EdgeColor);
        var colliders = Triangles(frame, DrawGridMgr.ColliderColor);
        Assert.Equal(2, edges.Length);
        Assert.Equal(2, colliders.Length);
        // Cell (1, 1) has its bottom corner at world (0, 0.5): pixel (360, 590), the diamond half a cell up.
        Assert.Equal((new Vector2(360, 590), new Vector2(310, 565), new Vector2(360, 540)), Corners(edges[0]));
        // The second triangle shares the upright from (360, 590) to (360, 540) with the first;
        // together they are the left and right halves of the diamond.
        Assert.Equal((new Vector2(360, 590), new Vector2(360, 540), new Vector2(410, 565)), Corners(edges[1]));
        Assert.Equal(Corners(edges[0]), Corners(colliders[0]));
        // Grid first, then edges, then colliders, all after the camera's own drawing.
        int lastLine = Array.FindLastIndex(frame, c => c.Kind == DrawCommandKind.Line);
        Assert.True(lastLine < Array.IndexOf(frame, edges[0]) && Array.IndexOf(frame, edges[1]) < Array.IndexOf(frame, colliders[0]));
        // The corners of the grid: cell (-200, -200) at world (0, -100), cell (-200, 200) at (-200, 0).
        var first = frame.First(c => c.Kind == DrawCommandKind.Line);
        Assert.Equal((new Vector2(360, 640 + 10000), new Vector2(360 - 20000, 640)), (first.From, first.To));
    }

    private static (Vector2, Vector2, Vector2) Corners(DrawCommand c) =>
        (Round(c.Quad.P0), Round(c.Quad.P1), Round(c.Quad.P2));

    /// <summary>
    /// Two decimals hide the float error of the projection, so corners can be compared for
    /// equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    [Fact]
    public void AMapWithoutEdgesOrCollidersDrawsOnlyTheGrid()
    {
        var open = AsciiMap.Build("""
            ..
            S.
            """);
        open.Calc();
        // Without a blocker there is nothing to fill, so the start cell must not yield triangles
        // either.
        Overlay.DrawGrid(m_Tilemap, open, null, null);
        var frame = Frame();
        Assert.Equal(800, Lines(frame));
        Assert.DoesNotContain(frame, c => c.Kind == DrawCommandKind.Triangle);
    }

    [Fact]
    public void TheSameTileMapKeepsTheFirstMapAndStopKeepsTheRecord()
    {
        var map = SmallMap();
        Overlay.DrawGrid(m_Tilemap, map, null, null, null);
        // The tile map is the key of the record: a second call with the same one is ignored, even
        // though it brings another map.
        Overlay.DrawGrid(m_Tilemap, new MapWay(0, 1, 0, 1), null, null, null);
        Assert.Same(map, Overlay.m_MapMgr);

        // Stopping ends the drawing but does not forget the tile map, so the repeated call below
        // is still ignored and draws nothing.
        Overlay.StopDraw();
        Overlay.DrawGrid(m_Tilemap, map, null, null, null);
        Assert.DoesNotContain(Frame(), c => c.Kind is DrawCommandKind.Line or DrawCommandKind.Triangle);

        // Another tile map is recorded and switches the pass on again.
        var other = NewTileMap("Other");
        Overlay.DrawGrid(other, map, null, null, null);
        Assert.Equal(800, Lines(Frame()));
    }

    [Fact]
    public void TheMapPassFollowsCalcAndStopsWhenItsTileMapIsGone()
    {
        var map = SmallMap();
        Overlay.DrawGrid(m_Tilemap, map, null, null, null);
        Assert.Equal(2, Triangles(Frame(), DrawGridMgr.ColliderColor).Length);
        // The overlay keeps the map object itself, so a new block shows after Reset and Calc
        // without another DrawGrid: two collider cells, four triangles.
        map.AddBlock(2, 2);
        map.Reset();
        map.Calc();
        Assert.Equal(4, Triangles(Frame(), DrawGridMgr.ColliderColor).Length);

        PlatformObject.Destroy(m_Tilemap.SceneObject);
        // This frame lets the destruction take effect; the next one is checked for lines.
        m_Host.Step();
        Assert.Equal(0, Lines(Frame()));
    }

    [Fact]
    public void ServerValuesDrawBlocksFromTenAndCloudsFromTheirLastDigit()
    {
        // 10 and 19 block, 19 cloud, 20 only block, 5 only cloud, -3 neither.
        int[] values = [10, 19, 20, 5, -3];
        // The rectangle starts at cell (2, 3) and is five wide and one high, so the values fall on
        // cells (2, 3) to (6, 3). One array serves as both blocks and clouds.
        Overlay.DrawServerGrid(m_Tilemap, 2, 3, values.Length, 1, values, values);
        var frame = Frame();
        var blocks = Triangles(frame, DrawGridMgr.ServerBlockColor);
        var clouds = Triangles(frame, DrawGridMgr.ServerCloudColor);
        // 10, 19 and 20 reach ten: three cells of two triangles.
        Assert.Equal(6, blocks.Length);
        // Only 19 and 5 have a last digit above zero. In C# -3 % 10 is -3, so a mere test for
        // nonzero would count -3 as a cloud. With two triangles a cell, index 2 below starts the
        // second cloud.
        Assert.Equal(4, clouds.Length);
        // Cell (2, 3) first: world (-0.5, 1.25).
        Assert.Equal(new Vector2(310, 515), Round(blocks[0].Quad.P0));
        // The clouds of values 19 and 5, cells (3, 3) and (5, 3).
        Assert.Equal([new Vector2(360, 490), new Vector2(460, 440)], new[] { clouds[0], clouds[2] }.Select(c => Round(c.Quad.P0)));
    }

    [Fact]
    public void ServerArraysShorterThanTheRectangleAreReportedOnceAndDrawNothing()
    {
        using var scope = RecordingLogger.Install(out var log);
        // 3 x 2 needs six values and the clouds are one short, so the whole rectangle is refused,
        // including its complete blocks.
        Overlay.DrawServerGrid(m_Tilemap, 0, 0, 3, 2, new int[6], new int[5]);
        // Three frames pass before the log is read, so an error repeated for each frame would be
        // noticed.
        for (int i = 0; i < 3; i++) Assert.DoesNotContain(Frame(), c => c.Kind == DrawCommandKind.Triangle);
        var error = Assert.Single(log.Texts("error"));
        Assert.Contains("3 x 2 rectangle needs 6 values, but blocks has 6 and clouds 5", error);

        // A good rectangle afterwards draws again.
        Overlay.DrawServerGrid(m_Tilemap, 0, 0, 1, 1, [10], [1]);
        // The single cell is a block (10) and a cloud (1), two triangles each.
        Assert.Equal(4, Frame().Count(c => c.Kind == DrawCommandKind.Triangle));
    }

    [Fact]
    public void AnotherCameraDrawsNothingOfTheOverlay()
    {
        var second = new SceneObject("Second").AddComponent<Camera>();
        // The higher depth makes this camera draw after the main one, so the frame can be split
        // where its target begins.
        second.Depth = 1;
        Overlay.DrawGrid(m_Tilemap, SmallMap(), null, null, null);
        var frame = Frame();
        int secondStart = Array.FindLastIndex(frame, c => c.Kind == DrawCommandKind.BeginTarget && c.Handle == 0);
        int firstStart = Array.FindIndex(frame, c => c.Kind == DrawCommandKind.BeginTarget);
        Assert.True(firstStart < secondStart);
        // 800 grid lines, two edge triangles and two collider triangles, all in the main camera's
        // share.
        Assert.Equal(804, frame[..secondStart].Count(c => c.Kind is DrawCommandKind.Line or DrawCommandKind.Triangle));
        Assert.DoesNotContain(frame[secondStart..], c => c.Kind is DrawCommandKind.Line or DrawCommandKind.Triangle);
    }

    [Fact]
    public void ANewMainCameraGetsNewBehavioursAtTheNextCall()
    {
        Overlay.DrawGrid(m_Tilemap, SmallMap(), null, null, null);
        var old = Overlay.m_Graphics;
        PlatformObject.Destroy(m_Camera.SceneObject);
        // The old camera has to be gone before the next call looks for the main one.
        m_Host.Step();
        var camera = new SceneObject("New Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 6.4f;
        // A new tile map is passed because a call with a recorded one is ignored.
        Overlay.DrawGrid(NewTileMap("Other"), SmallMap(), null, null, null);
        Assert.NotSame(old, Overlay.m_Graphics);
        // The drawing component lives on the camera's object, so it went with the old camera and
        // has to be made again on the new one.
        Assert.Same(camera.SceneObject, Overlay.m_Graphics!.SceneObject);
        Assert.Equal(800, Lines(Frame()));
    }
}
