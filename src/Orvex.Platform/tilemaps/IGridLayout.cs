using System.Numerics;

namespace Platform.Tilemaps;

/// <summary>
/// What a grid and a tile map share: the conversions between cells, their object's space and the world.
/// Code that only places things on cells takes either.
/// </summary>
public interface IGridLayout
{
    Transform Transform { get; }

    Vector3 CellToLocalInterpolated(Vector3 cell);

    Vector3 LocalToCellInterpolated(Vector3 local);

    Vector3 CellToLocal(Vector3Int cell);

    Vector3Int LocalToCell(Vector3 local);

    Vector3 CellToWorld(Vector3Int cell);

    Vector3Int WorldToCell(Vector3 world);

    Vector3 GetCellCenterLocal(Vector3Int cell);

    Vector3 GetCellCenterWorld(Vector3Int cell);

    Vector3 LocalToWorld(Vector3 local);

    Vector3 WorldToLocal(Vector3 world);
}
