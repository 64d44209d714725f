using System.Numerics;
using Platform;

namespace Orvex.Desktop;

/// <summary>
/// The sample's isometric cell layout until the island's tile maps draw the ground: each step in x goes
/// half a unit right and a quarter up, each step in y half a unit left and a quarter up, from the
/// object's position.
/// </summary>
public sealed class SampleGridLayout : SceneComponent, IGridLayout
{
    public Vector3 CellToWorld(Vector2Int cell) =>
        Transform.TransformPoint(new Vector3((cell.X - cell.Y) * 0.5f, (cell.X + cell.Y) * 0.25f, 0));
}
