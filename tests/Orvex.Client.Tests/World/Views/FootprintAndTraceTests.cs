/*
 * Checks two helpers that keep things in place on screen: a footprint of coloured tiles on an
 * isometric grid, and a UI element that follows a world point. The footprint tests lay areas and
 * compare tile positions, then drag the pointer across a board so that its free and blocked cells
 * choose the sprite. The trace test moves the camera and compares the element's anchored position
 * before and after host steps. The host, pointer input and UI root come from the base class.
 */
using System.Numerics;
using Orvex.Client.Tests.UI;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;
using Platform.UI;

namespace Orvex.Client.Tests.World.Views;

[Collection("Statics")]
public sealed class FootprintAndTraceTests : UIScene
{
    /// <summary>
    /// 4 x 2 pixels at 4 pixels a unit give 1 x 0.5 units, the size of one grid cell.
    /// </summary>
    private readonly Sprite m_Green = Sprite.Create(new Texture2D(4, 2) { Name = "green" }, 4f);
    private readonly Sprite m_Red = Sprite.Create(new Texture2D(4, 2) { Name = "red" }, 4f);

    /// <summary>
    /// Compares x and y to within 0.001 and ignores z.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>A footprint under an isometric grid of 1 x 0.5 cells, as a placement template has it.</summary>
    private (TileBottom Footprint, CellGrid Grid, SceneObject Handle) Footprint()
    {
        var grid = new SceneObject("Grid").AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(1f, 0.5f, 0f);
        var obj = Child("Footprint", grid.Transform);
        // The object stays inactive while TileBottom is added and its fields are set, so the
        // component first becomes active with its sprites and handle in place.
        obj.SetActive(false);
        // The order 5 is the base value that the drag test expects back whenever the footprint is
        // green.
        obj.AddComponent<SortingGroup>().SortingOrder = 5;
        var tile = Child("Tile", obj.Transform);
        tile.AddComponent<SpriteRenderer>();
        var handle = Child("Handle", grid.Transform);
        var footprint = obj.AddComponent<TileBottom>();
        footprint.m_GreenTile = m_Green;
        footprint.m_RedTile = m_Red;
        footprint.m_DragUI = handle;
        obj.SetActive(true);
        return (footprint, grid, handle);
    }

    [Fact]
    public void TilesSitOnTheirCellsAndCopiesAreReused()
    {
        var (footprint, grid, handle) = Footprint();
        // The template tile itself stays hidden; the copies in m_Children are what is shown.
        Assert.False(footprint.m_TileTemplete!.ActiveSelf);
        footprint.SetArea(0, 0, 2, 2);
        // Cells come row by row, x first. Cell (x, y) lies at ((x - y) / 2, (x + y) / 4), so (1,
        // 0) gives (0.5, 0.25) and (0, 1) gives (-0.5, 0.25).
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0.5f, 0.25f, 0), new Vector3(-0.5f, 0.25f, 0), new Vector3(0, 0.5f, 0)],
            footprint.m_Children.Select(c => c.Transform.LocalPosition));

        footprint.SetArea(3, 1, 1, 2);
        // The smaller area needs two tiles; the other two are switched off and kept for a later,
        // larger one.
        Assert.Equal(4, footprint.m_Children.Count);
        Assert.Equal([true, true, false, false], footprint.m_Children.Select(c => c.SceneObject.ActiveSelf));
        // Each tile lands on its cell's centre of the grid: cells (3, 1) and (3, 2).
        for (int i = 0; i < 2; i++)
            Near(new Vector2(grid.GetCellCenterWorld(new Vector3Int(3, 1 + i)).X, grid.GetCellCenterWorld(new Vector3Int(3, 1 + i)).Y - 0.25f),
                footprint.m_Children[i].Transform.Position);
        Near(new Vector2(0, 1), handle.Transform.LocalPosition);
    }

    /// <summary>What a placing script does each frame: the cell under the pointer, the footprint there, its colour from the board.</summary>
    private sealed class Drag : Behaviour
    {
        /// <summary>
        /// The test sets these four fields before the first host step, because OnUpdate uses them
        /// without a null check.
        /// </summary>
        public TileBottom? Footprint;
        public CellGrid? Grid;
        public Camera? Camera;
        public MergeMapWay? Board;

        protected override void OnUpdate()
        {
            var cell = RectTransformUtil.ScreenToCell(Grid!, InputState.PointerPosition, Camera!);
            // The area is laid first, so the colour that follows applies to the tiles now in use.
            Footprint!.SetArea(cell.X, cell.Y, 2, 1);
            Footprint.SetEnable(Board!.CheckPosition(cell.X, cell.Y, 2, 1));
        }
    }

    [Fact]
    public void ADraggedFootprintTurnsRedOverABlockedCellAndGreenOverFreeOnes()
    {
        var (footprint, grid, _) = Footprint();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1, -10);
        var board = new MergeMapWay();
        // A cell is packed as x * 1000 + y, so (3, 1) is 3001. This makes a block of 6 x 3 cells.
        int[] cells = [.. Enumerable.Range(0, 6).SelectMany(x => Enumerable.Range(0, 3).Select(y => x * 1000 + y))];
        board.UnlockArea(board.AddArea(cells), null, 0);
        // An unlocked area is still under cloud; the check point and Calc clear it, starting from
        // (0, 0), so that cells count as free.
        board.AddCheckPoint(0, 0);
        board.Calc();
        board.AddBlock(3, 1);
        var drag = new SceneObject("Drag").AddComponent<Drag>();
        (drag.Footprint, drag.Grid, drag.Camera, drag.Board) = (footprint, grid, camera, board);

        // This map only serves to turn cells into screen points for the pointer.
        var ground = Child("Ground", grid.Transform).AddComponent<TileMap>();
        var seen = new List<(Vector3Int, bool)>();
        foreach (var x in new[] { 0, 1, 2, 3, 4 })
        {
            m_Input.MovePointer(RectTransformUtil.CellToScreenPoint(ground, new Vector3Int(x, 1), camera));
            // One frame runs Drag.OnUpdate with the new pointer position.
            m_Host.Step();
            seen.Add((new Vector3Int(x, 1), footprint.m_Children[0].Sprite == m_Green));
            var group = footprint.SceneObject.GetComponent<SortingGroup>()!;
            // A red footprint is sorted 10 higher, at 15, and drops back to 5 when it turns green.
            Assert.Equal(footprint.m_Children[0].Sprite == m_Green ? 5 : 15, group.SortingOrder);
            // Only the first m_TileCount tiles belong to the area; spare ones may hold an older
            // colour.
            Assert.All(footprint.m_Children.Take(footprint.m_TileCount), c => Assert.Same(footprint.m_Children[0].Sprite, c.Sprite));
        }
        // The 2 x 1 footprint covers (x, 1) and (x + 1, 1): red wherever (3, 1) is under it.
        Assert.Equal([true, true, false, false, true], seen.Select(s => s.Item2));
    }

    private static SceneObject Child(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        // With false the child keeps its local position, so it starts at the parent's origin.
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    [Fact]
    public void ATraceFollowsTheCameraAtFixedStepsAndKeepsBelowTheTopEdge()
    {
        m_Host.Step();
        var camera = new SceneObject("World").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 5f;
        var bubble = UIFactory.Rect("Bubble", Root, Vector2.Zero, new Vector2(80, 40));
        // 128 pixels a world unit: (1, 2) shows 128 right and 256 above the centre.
        var trace = TraceRectangle.Begin(bubble.SceneObject, camera, new Vector3(1, 2, 0), null, (UIRect)Root);
        Assert.Equal(new Vector2(128, 256), bubble.AnchoredPosition);

        camera.Transform.Position = new Vector3(-1, 0, -10);
        // Moving the camera alone changes nothing; the element catches up during the host's steps.
        Assert.Equal(new Vector2(128, 256), bubble.AnchoredPosition);
        m_Host.Step(2);
        // The point is now two units right of the camera, and 2 * 128 = 256.
        Assert.Equal(new Vector2(256, 256), bubble.AnchoredPosition);

        // A point above the edge (375 − 25) sticks to it; a centre close below lifts it to 20 above the centre.
        TraceRectangle.Begin(bubble.SceneObject, camera, new Vector3(-1, 4, 0), null, (UIRect)Root, true, new Vector3(-1, 1, 0), 25f);
        // The point would show at 4 * 128 = 512 and is held at 350. The centre gives only 128 + 20
        // = 148, so it does not lift the element.
        Assert.Equal(new Vector2(0, 350), bubble.AnchoredPosition);
        TraceRectangle.Begin(bubble.SceneObject, camera, new Vector3(-1, 4, 0), null, (UIRect)Root, true, new Vector3(-1, 2.8f, 0), 25f);
        Assert.Equal(0f, bubble.AnchoredPosition.X, 0.01f);
        // Here the centre wins: 358.4 + 20 = 378.4 is above the limit of 350.
        Assert.Equal(2.8f * 128 + 20, bubble.AnchoredPosition.Y, 0.01f);
        // The first call's trace still controls the element after the later Begin calls, and
        // clearing the flag places it at the unlimited 512 without a step.
        trace.checkEdge = false;
        Assert.Equal(512f, bubble.AnchoredPosition.Y, 0.01f);

        // Nothing moves the element while the camera stands still, and nothing after End.
        bubble.AnchoredPosition = Vector2.Zero;
        // Zero is not where the trace would put the element, so any write by it would show.
        m_Host.Step(3);
        Assert.Equal(Vector2.Zero, bubble.AnchoredPosition);
        TraceRectangle.End(bubble.SceneObject);
        // Halving the size would move a traced element, so staying at zero proves that End stopped
        // it.
        camera.OrthographicSize = 2.5f;
        m_Host.Step(3);
        Assert.Equal(Vector2.Zero, bubble.AnchoredPosition);
    }
}
