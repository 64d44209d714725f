using System.Numerics;
using Platform;

namespace Orvex.Client.Tests.Devtools;

/// <summary>An isometric cell layout on an object: a cell is half a unit wide and a quarter unit high per step, its bottom corner at the cell position.</summary>
public sealed class IsometricCells : SceneComponent, IGridLayout
{
    public Vector3 CellToWorld(Vector2Int cell) =>
        Transform.TransformPoint(new Vector3((cell.X - cell.Y) * 0.5f, (cell.X + cell.Y) * 0.25f, 0));
}
