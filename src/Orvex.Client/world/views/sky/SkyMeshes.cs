using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>How every sky builder makes its mesh: the name, the index width and the bounds.</summary>
internal static class SkyMeshes
{
    /// <summary>Sky meshes seen from inside or projected to infinity get bounds this size on every axis, so they are never culled.</summary>
    public const float SafeInfinity = 3.4028233e18f;

    /// <summary>
    /// A mesh named <paramref name="className"/> followed by its triangle count, with its vertices and
    /// triangles (bounds computed from the vertices). Counts the builders leave unbounded may pass
    /// 65,535 vertices; such a mesh takes 32-bit indices rather than failing.
    /// </summary>
    public static Mesh Make(string className, Vector3[] vertices, int[] triangles)
    {
        var mesh = new Mesh(className + (triangles.Length / 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (vertices.Length > Mesh.MaxVertices16) mesh.IndexFormat = MeshIndexFormat.UInt32;
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        return mesh;
    }

    /// <summary>The most vertices a builder makes where its details are not capped (about 200 MB of channels).</summary>
    public const long MaxVertices = 1 << 22;

    /// <summary>
    /// Refuses details that would ask for more than <see cref="MaxVertices"/> vertices, with a clear
    /// error rather than an overflowing array size.
    /// </summary>
    public static void CheckCount(long vertices, string builder)
    {
        if (vertices > MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(vertices), vertices, $"{builder}: {vertices} vertices are more than the {MaxVertices} a sky mesh may have; lower its details.");
    }

    public static void SetInfiniteBounds(Mesh mesh) => mesh.Bounds = Bounds.FromSize(Vector3.Zero, new Vector3(SafeInfinity));
}
