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

    public static void SetInfiniteBounds(Mesh mesh) => mesh.Bounds = Bounds.FromSize(Vector3.Zero, new Vector3(SafeInfinity));
}
