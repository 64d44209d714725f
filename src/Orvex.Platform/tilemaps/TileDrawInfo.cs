using System.Numerics;
using Platform.Rendering;

namespace Platform.Tilemaps;

/// <summary>
/// How one placed tile draws: its sprite (none draws nothing), a tint, and a transform applied to the
/// sprite around the cell's anchor point, in the tile map's space.
/// </summary>
public struct TileDrawInfo
{
    public Sprite? Sprite;
    public Color Color;
    public Matrix4x4 Transform;
    public TileFlags Flags;
    public TileColliderKind ColliderKind;

    /// <summary>No sprite, white, identity transform: what a tile asset starts from.</summary>
    public static TileDrawInfo Default => new() { Color = Color.White, Transform = Matrix4x4.Identity };
}
