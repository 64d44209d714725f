namespace Platform.Tilemaps;

/// <summary>
/// What a tile map holds per cell. A tile map asks the tile how it draws at a cell whenever the tile is
/// placed there or the cell is refreshed, and keeps the answer until the next refresh; one asset may
/// fill many cells and answer differently for each.
/// </summary>
public abstract class TileAsset : PlatformObject
{
    /// <summary>Fills <paramref name="info"/>, which arrives as <see cref="TileDrawInfo.Default"/>.</summary>
    public virtual void GetTileDrawInfo(Vector3Int cell, TileMap map, ref TileDrawInfo info) { }
}
