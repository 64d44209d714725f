using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

namespace Orvex.Platform.Tests.Tilemaps;

/// <summary>Cell and world conversions of rectangle and isometric grids, alone and under a moving camera.</summary>
public sealed class CellGridTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public CellGridTests() => Screen.SetProfile(ScreenProfile.Of(720, 1280));

    public void Dispose() => m_Host.Dispose();

    private static CellGrid NewGrid(CellLayout layout, Vector3 cellSize, Vector3 position = default, float scale = 1f)
    {
        var grid = new SceneObject("grid").AddComponent<CellGrid>();
        grid.Layout = layout;
        grid.CellSize = cellSize;
        grid.Transform.Position = position;
        grid.Transform.LocalScale = new Vector3(scale);
        return grid;
    }

    // cell (x, y) → its corner and its centre in the world; the centre converts back to the cell.
    [Theory]
    [InlineData(CellLayout.Rectangle, 1f, 1f, 0f, 0f, 1f, 3, 4, 3f, 4f, 3.5f, 4.5f)]
    [InlineData(CellLayout.Rectangle, 2f, 0.5f, 0f, 0f, 1f, 3, 4, 6f, 2f, 7f, 2.25f)]
    [InlineData(CellLayout.Rectangle, 1f, 1f, 0f, 0f, 1f, -2, -1, -2f, -1f, -1.5f, -0.5f)]
    [InlineData(CellLayout.Isometric, 1f, 0.5f, 0f, 0f, 1f, 3, 4, -0.5f, 1.75f, -0.5f, 2f)]
    [InlineData(CellLayout.Isometric, 1f, 0.5f, 0f, 0f, 1f, 0, 0, 0f, 0f, 0f, 0.25f)]
    [InlineData(CellLayout.Isometric, 3f, 1.5f, 0f, 0f, 1f, 2, -1, 4.5f, 0.75f, 4.5f, 1.5f)]
    [InlineData(CellLayout.Isometric, 1f, 0.5f, 10f, -2f, 2f, 3, 4, 9f, 1.5f, 9f, 2f)] // moved and scaled grid
    public void CellsAndWorldPoints(CellLayout layout, float w, float h, float gx, float gy, float scale,
        int x, int y, float cornerX, float cornerY, float centreX, float centreY)
    {
        var grid = NewGrid(layout, new Vector3(w, h, 0), new Vector3(gx, gy, 0), scale);
        var cell = new Vector3Int(x, y);
        AssertNear(new Vector3(cornerX, cornerY, 0), grid.CellToWorld(cell));
        var centre = grid.GetCellCenterWorld(cell);
        AssertNear(new Vector3(centreX, centreY, 0), centre);
        Assert.Equal(cell, grid.WorldToCell(centre));
        // Just inside the cell's bottom corner (isometric) or bottom-left corner still belongs to it.
        var inside = grid.LocalToWorld(grid.CellToLocalInterpolated(new Vector3(x + 0.01f, y + 0.01f, 0)));
        Assert.Equal(cell, grid.WorldToCell(inside));
        var interpolated = grid.LocalToCellInterpolated(grid.WorldToLocal(centre));
        AssertNear(new Vector3(x + 0.5f, y + 0.5f, 0), interpolated);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void IsometricFootprintLayout()
    {
        // Cells 1 wide and 0.5 high: cell (cx, cy) at ((cx − cy) × 0.5, (cx + cy) × 0.25).
        var grid = NewGrid(CellLayout.Isometric, new Vector3(1, 0.5f, 0));
        Vector3[] corners = [grid.CellToLocal(new(0, 0)), grid.CellToLocal(new(1, 0)), grid.CellToLocal(new(0, 1)), grid.CellToLocal(new(1, 1))];
        Assert.Equal([new(0, 0, 0), new(0.5f, 0.25f, 0), new(-0.5f, 0.25f, 0), new(0, 0.5f, 0)], corners);
    }

    // Screen point → world (camera) → cell (grid) → the cell's centre → screen, under pan and zoom.
    [Theory]
    [InlineData(6.4f, 0f, 0f, 360f, 640f)]
    [InlineData(6.4f, 4f, 2f, 100f, 900f)]
    [InlineData(2f, -3f, 1f, 500f, 300f)]
    [InlineData(12f, 0f, 0f, 719f, 1f)]
    public void ScreenToCellAndBackUnderPanAndZoom(float size, float panX, float panY, float sx, float sy)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Transform.Position = new Vector3(panX, panY, -10);
        var grid = NewGrid(CellLayout.Isometric, new Vector3(1, 0.5f, 0));

        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        var cell = grid.WorldToCell(world);
        var centre = cam.WorldToScreenPoint(grid.GetCellCenterWorld(cell));
        // The centre lies within half a cell of the point it came from, and belongs to the same cell.
        float pixelsPerUnit = 640f / size;
        Assert.True(MathF.Abs(centre.X - sx) <= 0.5f * pixelsPerUnit + 0.01f, $"x {centre.X} vs {sx}");
        Assert.True(MathF.Abs(centre.Y - sy) <= 0.25f * pixelsPerUnit + 0.01f, $"y {centre.Y} vs {sy}");
        Assert.Equal(cell, grid.WorldToCell(cam.ScreenToWorldPoint(centre)));
    }

    [Fact]
    public void CellSizesMustBePositive()
    {
        var grid = NewGrid(CellLayout.Rectangle, Vector3.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.CellSize = new Vector3(0, 1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.CellSize = new Vector3(1, float.NaN, 0));
    }
}
