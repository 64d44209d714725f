namespace Platform;

/// <summary>
/// A box of grid cells: the lowest cell and the size along each axis. The cells covered run from
/// <see cref="Min"/> up to, but not including, <see cref="Max"/>; a size of zero or below on any axis
/// covers no cell.
/// </summary>
public readonly record struct BoundsInt(Vector3Int Min, Vector3Int Size)
{
    public Vector3Int Max => Min + Size;

    public int XMin => Min.X;
    public int YMin => Min.Y;
    public int ZMin => Min.Z;
    public int XMax => Min.X + Size.X;
    public int YMax => Min.Y + Size.Y;
    public int ZMax => Min.Z + Size.Z;

    public bool IsEmpty => Size.X <= 0 || Size.Y <= 0 || Size.Z <= 0;

    /// <summary>The cells covered; 0 when empty.</summary>
    public long CellCount => IsEmpty ? 0 : (long)Size.X * Size.Y * Size.Z;

    public static BoundsInt FromMinMax(Vector3Int min, Vector3Int max) => new(min, max - min);

    public bool Contains(Vector3Int cell) =>
        cell.X >= XMin && cell.X < XMax && cell.Y >= YMin && cell.Y < YMax && cell.Z >= ZMin && cell.Z < ZMax;
}
