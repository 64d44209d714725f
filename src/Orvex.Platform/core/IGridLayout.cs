using System.Numerics;

namespace Platform;

/// <summary>A layout of cells in the world, such as a tile map's grid: where each whole cell lies.</summary>
public interface IGridLayout
{
    /// <summary>The world position of the cell's origin corner.</summary>
    Vector3 CellToWorld(Vector2Int cell);
}
