namespace Platform.Tilemaps;

/// <summary>What a tile's own drawing data holds against later changes through its tile map.</summary>
[Flags]
public enum TileFlags
{
    None = 0,
    /// <summary>The tile's colour stays as the tile gave it.</summary>
    LockColor = 1,
    /// <summary>The tile's transform stays as the tile gave it.</summary>
    LockTransform = 2,
}
