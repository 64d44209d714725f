using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

/// <summary>A plain terrain tile: one sprite, white, with its collider shape.</summary>
public class TerrainTile : TileAsset
{
    public Sprite? sprite;
    public TileColliderKind colliderType;
    /// <summary>Kept for tools.</summary>
    public string? layer;

    public override void GetTileDrawInfo(Vector3Int cell, TileMap map, ref TileDrawInfo info)
    {
        info.Sprite = sprite;
        info.Color = Color.White;
        info.Transform = System.Numerics.Matrix4x4.Identity;
        info.ColliderKind = colliderType;
    }
}
