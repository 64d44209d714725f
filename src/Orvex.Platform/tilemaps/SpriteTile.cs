/*
 * Answers a tile map with its own properties, ignoring the cell and the map.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tilemaps;

/// <summary>A tile that draws the same sprite, colour and transform in every cell.</summary>
public class SpriteTile : TileAsset
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    public TileFlags Flags { get; set; } = TileFlags.LockColor;
    public TileColliderKind ColliderKind { get; set; } = TileColliderKind.Sprite;

    /// <summary>
    /// The map stores this answer, so a property changed later shows in placed tiles only once
    /// their cells are refreshed or set again.
    /// </summary>
    public override void GetTileDrawInfo(Vector3Int cell, TileMap map, ref TileDrawInfo info)
    {
        info.Sprite = Sprite;
        info.Color = Color;
        info.Transform = Transform;
        info.Flags = Flags;
        info.ColliderKind = ColliderKind;
    }

    /// <summary>
    /// A property left out here would start at its default in the clone; the sprite is shared.
    /// </summary>
    private protected override PlatformObject CloneObject(Transform? parent) => new SpriteTile
    {
        Name = Name,
        Sprite = Sprite,
        Color = Color,
        Transform = Transform,
        Flags = Flags,
        ColliderKind = ColliderKind,
    };
}
