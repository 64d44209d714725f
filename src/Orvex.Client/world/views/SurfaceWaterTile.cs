using Platform;
using Platform.Tilemaps;

/// <summary>A water cell: it draws nothing itself, since the water manager draws all water as one mesh.</summary>
public class SurfaceWaterTile : SurfaceTile
{
    public override void GetTileDrawInfo(Vector3Int cell, TileMap map, ref TileDrawInfo info) { }
}
