namespace Platform.Tilemaps;

/// <summary>The shape a tile offers to physics, kept for tools and colliders built from tile maps.</summary>
public enum TileColliderKind
{
    None,
    /// <summary>The outline of the tile's sprite.</summary>
    Sprite,
    /// <summary>The whole cell.</summary>
    Grid,
}
