using System.Numerics;

namespace Platform.Tilemaps;

/// <summary>
/// The layout of cells in its object's space: a cell size and a <see cref="CellLayout"/>. Positions in
/// cell units are continuous (cell (3, 4) spans 3 to 4 and 4 to 5; its centre is (3.5, 4.5)); z counts
/// stacked layers, each <see cref="CellSize"/>.Z deep. Tile maps below the grid lay their cells out by it.
/// </summary>
public sealed class CellGrid : SceneComponent, IGridLayout
{
    private Vector3 m_CellSize = new(1f, 1f, 0f);

    public Vector3 CellSize
    {
        get => m_CellSize;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || value.Z < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cell is wider and higher than 0, and no deeper than 0 below.");
            m_CellSize = value;
        }
    }

    public CellLayout Layout { get; set; } = CellLayout.Rectangle;

    /// <summary>The local point of a continuous cell position (the cell's corner for whole numbers).</summary>
    public Vector3 CellToLocalInterpolated(Vector3 cell) => CellToLocal(cell, m_CellSize, Layout);

    public Vector3 LocalToCellInterpolated(Vector3 local) => LocalToCell(local, m_CellSize, Layout);

    public Vector3 CellToLocal(Vector3Int cell) => CellToLocalInterpolated(cell);

    /// <summary>The cell containing a local point.</summary>
    public Vector3Int LocalToCell(Vector3 local) => Vector3Int.FloorOf(LocalToCellInterpolated(local));

    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint(CellToLocal(cell));

    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(Transform.InverseTransformPoint(world));

    public Vector3 GetCellCenterLocal(Vector3Int cell) => CellToLocalInterpolated(new Vector3(cell.X + 0.5f, cell.Y + 0.5f, cell.Z));

    public Vector3 GetCellCenterWorld(Vector3Int cell) => Transform.TransformPoint(GetCellCenterLocal(cell));

    public Vector3 LocalToWorld(Vector3 local) => Transform.TransformPoint(local);

    public Vector3 WorldToLocal(Vector3 world) => Transform.InverseTransformPoint(world);

    internal static Vector3 CellToLocal(Vector3 cell, Vector3 size, CellLayout layout) => layout == CellLayout.Isometric
        ? new Vector3((cell.X - cell.Y) * size.X * 0.5f, (cell.X + cell.Y) * size.Y * 0.5f, cell.Z * size.Z)
        : new Vector3(cell.X * size.X, cell.Y * size.Y, cell.Z * size.Z);

    internal static Vector3 LocalToCell(Vector3 local, Vector3 size, CellLayout layout)
    {
        float z = size.Z > 0 ? local.Z / size.Z : 0f;
        if (layout != CellLayout.Isometric) return new Vector3(local.X / size.X, local.Y / size.Y, z);
        // u = x − y and v = x + y in cells; solve for x and y.
        float u = local.X / (size.X * 0.5f), v = local.Y / (size.Y * 0.5f);
        return new Vector3((u + v) * 0.5f, (v - u) * 0.5f, z);
    }
}
