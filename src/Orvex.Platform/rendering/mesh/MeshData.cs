using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A mesh's arrays as the backend receives them. Positions and indices are always there; each other
/// channel is either empty or has one entry per vertex. Indices of every sub-mesh follow each other,
/// sub-mesh 0 first; each index is below the vertex count.
/// </summary>
public readonly ref struct MeshData
{
    public ReadOnlySpan<Vector3> Positions { get; init; }
    public ReadOnlySpan<Vector3> Normals { get; init; }
    public ReadOnlySpan<Color> Colors { get; init; }
    public ReadOnlySpan<Vector2> Uv0 { get; init; }
    public ReadOnlySpan<Vector2> Uv1 { get; init; }
    public ReadOnlySpan<Vector2> Uv2 { get; init; }
    public ReadOnlySpan<int> Indices { get; init; }
}
