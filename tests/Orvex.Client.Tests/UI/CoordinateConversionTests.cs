/*
 * Checks RectTransformUtil by sending points from one space to another and back, and by comparing
 * them with positions worked out by hand. The constructor builds a world camera and an isometric
 * grid with a tile map under it, and Look then pans and zooms the camera for a case. The grid is
 * moved off the origin, so a conversion that forgets the grid's own position gives wrong numbers.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

namespace Orvex.Client.Tests.UI;

/// <summary>Screen, world and cell conversions over an isometric map seen by a panned and zoomed camera.</summary>
[Collection("Statics")]
public sealed class CoordinateConversionTests : UIScene
{
    private readonly Camera m_Camera;
    private readonly CellGrid m_Grid;
    private readonly TileMap m_Map;

    public CoordinateConversionTests()
    {
        m_Camera = new SceneObject("WorldCamera").AddComponent<Camera>();
        m_Camera.Orthographic = true;
        m_Grid = new SceneObject("Grid").AddComponent<CellGrid>();
        m_Grid.Layout = CellLayout.Isometric;
        m_Grid.CellSize = new Vector3(1f, 0.5f, 0f);
        m_Grid.Transform.Position = new Vector3(2f, -1f, 0f);
        var ground = new SceneObject("Ground");
        // With false the map keeps its local position, so it sits at the grid's (2, -1) and both
        // convert cells alike.
        ground.Transform.SetParent(m_Grid.Transform, false);
        m_Map = ground.AddComponent<TileMap>();
    }

    private void Look(float x, float y, float size)
    {
        // The camera stays at depth -10 and looks along +Z, so the map at depth 0 is in front of
        // it.
        m_Camera.Transform.Position = new Vector3(x, y, -10f);
        m_Camera.OrthographicSize = size;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 5f, 3, 4)]
    [InlineData(4f, 2f, 5f, 3, 4)]
    [InlineData(-3f, 1.5f, 2f, -2, 1)]
    [InlineData(1f, 8f, 12f, 10, 7)]
    [InlineData(0.5f, -0.25f, 0.75f, 0, 0)]
    public void CellsGoToTheScreenAndBackUnderPanAndZoom(float camX, float camY, float size, int x, int y)
    {
        Look(camX, camY, size);
        var cell = new Vector3Int(x, y);
        // The cell's centre in the world: the grid's own corner of the cell plus half a cell each way.
        var world = RectTransformUtil.CellToWorldPoint(m_Map, x, y);
        // One step in x moves by (0.5, 0.25) and one in y by (-0.5, 0.25). The extra 1 in the sum
        // lifts the corner to the centre. Cell (3, 4) gives 2 - 0.5 = 1.5 and -1 + 8 * 0.25 = 1.
        Near(new Vector3(2f + (x - y) * 0.5f, -1f + (x + y + 1) * 0.25f, 0f), world);
        Assert.Equal(cell, RectTransformUtil.WorldToCell(m_Map, world));
        Assert.Equal(cell, RectTransformUtil.WorldToCell(m_Grid, world));

        var obj = new SceneObject("marker");
        RectTransformUtil.SetPosition(obj, m_Grid, x, y);
        Near(world, obj.Transform.Position);

        var screen = RectTransformUtil.CellToScreenPoint(m_Map, cell, m_Camera);
        Near(new Vector3(RectTransformUtil.WorldToScreenPoint(m_Camera, world), 0f), new Vector3(screen, 0f));
        // A screen pixel is size / 640 world units: the round trip holds within that.
        Near(world with { Z = m_Camera.Transform.Position.Z }, RectTransformUtil.ScreenToWorldPoint(screen, m_Camera), size / 100f);
        Assert.Equal(cell, RectTransformUtil.ScreenToCell(m_Grid, screen, m_Camera));
        // The depth of 10 in the screen point must not change the cell found.
        Assert.Equal(cell, RectTransformUtil.ScreenToCell(m_Map, new Vector3(screen, 10f), m_Camera));
    }

    [Fact]
    public void FractionalGridPositionsLieBetweenCentres()
    {
        var a = RectTransformUtil.CellToWorldPoint(m_Map, 3, 4);
        var b = RectTransformUtil.CellToWorldPoint(m_Map, 4, 4);
        // The centres are (1.5, 1) and (2, 1.25), so x = 3.5 must give (1.75, 1.125). Rounding to
        // a whole cell would fail here.
        Near((a + b) / 2, RectTransformUtil.CellToWorldPoint(m_Map, 3.5f, 4));
    }

    [Fact]
    public void ACellAtTheScreenCentreMapsToTheRectanglesPointOfTheCentre()
    {
        m_Host.Step();
        var world = RectTransformUtil.CellToWorldPoint(m_Map, 6, 2);
        // Looking straight at the cell's centre, (4, 1.25), puts it at the middle of the screen at
        // any zoom.
        Look(world.X, world.Y, 3f);
        var rect = Platform.UI.UIFactory.Rect("marker", Root, new Vector2(100, 50), new Vector2(40, 40));
        var (hit, local) = RectTransformUtil.CellToLocalPointInRectangle(rect, null, m_Map, new Vector3Int(6, 2), m_Camera);
        Assert.True(hit);
        // The rectangle's centre lies (100, 50) from the middle of the screen, so seen from the
        // rectangle that middle is at (-100, -50). A hit means that the plane was met, not that
        // the point is inside: the last check finds it outside.
        Near(new Vector3(-100, -50, 0), new Vector3(local, 0), 0.01f);
        Assert.True(RectTransformUtil.RectangleContainsScreenPoint(rect, Centre + new Vector2(110, 40)));
        Assert.False(RectTransformUtil.RectangleContainsScreenPoint(rect, Centre));
    }

    [Fact]
    public void PointerAndPlaneConversionsFailAsAPairOfFalseAndZero()
    {
        m_Host.Step();
        var rect = Platform.UI.UIFactory.Rect("marker", Root, Vector2.Zero, new Vector2(40, 40));
        m_Input.PointerDown(Centre + new Vector2(12, -7));
        m_Host.Step();
        Assert.Equal((true, new Vector2(12, -7)), RectTransformUtil.InputToLocalPointInRectangle(rect, null));
        var (hit, world) = RectTransformUtil.ScreenPointToWorldPointInRectangle(rect, Centre, null);
        Assert.True(hit);
        Near(new Vector3(Centre, 0), world);

        // The camera looks away from the plane of a rectangle behind it.
        var camera = new SceneObject("back").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(Centre, 10f);
        // This camera stands at depth 10 and also looks along +Z, so the rectangle's plane at
        // depth 0 is behind it and the ray never meets it.
        Assert.Equal((false, Vector3.Zero), RectTransformUtil.ScreenPointToWorldPointInRectangle(rect, Centre, camera));
        // The first camera belongs to the rectangle and the second to the map. The cell is in view
        // of its own camera, so the failure comes from the rectangle's side.
        Assert.Equal((false, Vector2.Zero), RectTransformUtil.CellToLocalPointInRectangle(rect, camera, m_Map, default, m_Camera));
        var ray = RectTransformUtil.ScreenPointToRay(m_Camera, new Vector2(360, 640));
        Near(Vector3.UnitZ, ray.Direction);
    }
}
