using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

namespace Orvex.Platform.Tests.Tilemaps;

/// <summary>Tile maps: placing and reading tiles, their bounds, and what their renderer draws.</summary>
public sealed class TileMapTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Texture2D m_Texture = new(100, 50);

    public TileMapTests() => Screen.SetProfile(ScreenProfile.Of(720, 1280));

    public void Dispose() => m_Host.Dispose();

    // An isometric grid of 1 x 0.5 cells with a map below it, seen at 100 pixels a unit.
    private (CellGrid Grid, TileMap Map, TileMapRenderer Renderer) NewMap()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 6.4f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var grid = new SceneObject("grid").AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(1, 0.5f, 0);
        var ground = new SceneObject("ground");
        ground.Transform.SetParent(grid.Transform, false);
        return (grid, ground.AddComponent<TileMap>(), ground.AddComponent<TileMapRenderer>());
    }

    private SpriteTile Tile(Color color) => new() { Sprite = Sprite.Create(m_Texture), Color = color };

    private DrawCommand[] Quads()
    {
        m_Host.Step();
        return [.. m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Quad)];
    }

    // Each cell's colour tells which cell a quad is: red = x / 10, green = y / 10.
    private static (int X, int Y) CellOf(DrawCommand c) => ((int)MathF.Round(c.Color.R * 10), (int)MathF.Round(c.Color.G * 10));

    [Fact]
    public void TilesDrawBackToFrontAtTheirCellCentres()
    {
        var (_, map, _) = NewMap();
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
                map.SetTile(new Vector3Int(x, y), Tile(new Color(x / 10f, y / 10f, 0)));
        var quads = Quads();
        // Rows of x + y from the back (4) to the front (0); within a row, lower x first.
        Assert.Equal([(2, 2), (1, 2), (2, 1), (0, 2), (1, 1), (2, 0), (0, 1), (1, 0), (0, 0)], quads.Select(CellOf));
        // Cell (0, 0) is centred 0.25 above the grid's origin: 25 pixels above the screen's centre.
        Assert.Equal(new Rect(310, 590, 100, 50), quads[^1].Area);
        // Cell (2, 0) is centred at (1, 0.75).
        Assert.Equal(new Rect(410, 540, 100, 50), quads[5].Area);
    }

    [Fact]
    public void ColoursMultiplyAndTheMapCanBeCleared()
    {
        var (_, map, renderer) = NewMap();
        map.SetTile(new Vector3Int(0, 0), Tile(new Color(1, 0.5f, 1)));
        map.Color = new Color(0.5f, 1, 1, 0.5f);
        renderer.Material = new Material(Shader.Default) { Color = new Color(1, 1, 0) };
        Assert.Equal(new Color(0.5f, 0.5f, 0, 0.5f), Assert.Single(Quads()).Color);
        map.ClearAllTiles();
        Assert.Empty(Quads());
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void TilesOutsideTheViewAreSkipped()
    {
        var (_, map, _) = NewMap();
        var tile = Tile(Color.White);
        map.SetTile(new Vector3Int(0, 0), tile);
        map.SetTile(new Vector3Int(40, -40), tile); // 40 units to the right
        Assert.Single(Quads());
        // Centred 0.4 units beyond the right edge (at x = 4), but two units wide: it reaches into view.
        map.SetTile(new Vector3Int(8, 0), new SpriteTile { Sprite = Sprite.Create(new Texture2D(200, 50)) });
        map.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f);
        Assert.Equal(2, Quads().Length);
    }

    [Fact]
    public void SetGetClearAndBounds()
    {
        var (grid, map, _) = NewMap();
        var a = Tile(Color.White);
        var b = Tile(Color.Red);
        Assert.Equal(default, map.CellBounds);
        map.SetTile(new Vector3Int(2, -1), a);
        map.SetTile(new Vector3Int(-3, 4), b);
        map.SetTile(new Vector3Int(0, 0), a);
        Assert.Equal(3, map.TileCount);
        Assert.Same(b, map.GetTile(new Vector3Int(-3, 4)));
        Assert.Same(b, map.GetTile<SpriteTile>(new Vector3Int(-3, 4)));
        Assert.Null(map.GetTile(new Vector3Int(1, 1)));
        Assert.Equal(new BoundsInt(new Vector3Int(-3, -1), new Vector3Int(6, 6, 1)), map.CellBounds);
        Assert.Equal(new Vector3Int(-3, -1), map.Origin);

        map.SetTile(new Vector3Int(-3, 4), null);
        Assert.False(map.HasTile(new Vector3Int(-3, 4)));
        Assert.Equal(new BoundsInt(new Vector3Int(0, -1), new Vector3Int(3, 2, 1)), map.CellBounds);
        Assert.Same(a, map.GetTile(new Vector3Int(0, 0))); // the swap on removal kept the others' places

        // A block lists its cells x fastest, then y.
        var block = map.GetTilesBlock(map.CellBounds);
        Assert.Equal([null, null, a, a, null, null], block);
        Assert.Same(grid, map.Grid);
        Assert.Equal(grid.GetCellCenterWorld(new Vector3Int(5, 6)), map.GetCellCenterWorld(new Vector3Int(5, 6)));
    }

    private sealed class CountingTile : TileAsset
    {
        public int Asked;
        public Sprite? Sprite;
        public override void GetTileDrawInfo(Vector3Int cell, TileMap map, ref TileDrawInfo info)
        {
            Asked++;
            info.Sprite = Sprite;
            info.Color = new Color(1, 1, 1, Asked / 10f);
            info.Transform = Matrix4x4.CreateTranslation(cell.X, 0, 0);
        }
    }

    [Fact]
    public void TilesAreAskedHowTheyDrawWhenPlacedAndRefreshed()
    {
        var (_, map, _) = NewMap();
        var tile = new CountingTile { Sprite = Sprite.Create(m_Texture) };
        map.SetTile(new Vector3Int(1, 0), tile);
        map.SetTile(new Vector3Int(0, 1), tile);
        Quads();
        Quads();
        Assert.Equal(2, tile.Asked); // once per placement, not per frame
        Assert.Equal(Matrix4x4.CreateTranslation(1, 0, 0), map.GetTransformMatrix(new Vector3Int(1, 0)));
        map.RefreshTile(new Vector3Int(0, 1));
        Assert.Equal(0.3f, map.GetColor(new Vector3Int(0, 1)).A, 4);
        map.RefreshAllTiles();
        Assert.Equal(5, tile.Asked);
        // The tile's transform moves its sprite within the map: cell (1, 0), asked fourth, by one unit to
        // the right of its centre (0.5, 0.5).
        var quad = Quads().Single(q => MathF.Abs(q.Color.A - 0.4f) < 0.01f);
        Assert.Equal(new Rect(460, 565, 100, 50), quad.Area);
    }

    [Fact]
    public void ACopiedMapHasItsOwnTiles()
    {
        var (_, map, _) = NewMap();
        var tile = Tile(Color.White);
        map.SetTile(new Vector3Int(0, 0), tile);
        var copy = PlatformObject.Instantiate(map.SceneObject, map.Transform.Parent).GetComponent<TileMap>()!;
        copy.SetTile(new Vector3Int(5, 5), tile);
        copy.SetTile(new Vector3Int(0, 0), null);
        Assert.Equal(1, map.TileCount);
        Assert.True(map.HasTile(new Vector3Int(0, 0)));
        Assert.False(map.HasTile(new Vector3Int(5, 5)));
        Assert.Equal(2, Quads().Length); // both maps draw, each its own tile
    }
}
