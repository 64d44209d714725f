using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// A cubic lattice of points around the origin, each its own degenerate triangle (one vertex three
/// times): the shader places, sizes and colours a star in every cell from the random offsets.
/// </summary>
public static class SS_Starfield3DProceduralMesh
{
    public static float SafeInfinity => SkyMeshes.SafeInfinity;

    /// <summary>The lattice of (<paramref name="_detail"/> + 1)³ points, detail in [0, 39]; the seed does not change it.</summary>
    public static Mesh GenerateMesh(int _seed, int _detail)
    {
        int n = Math.Clamp(_detail, 0, 39);
        var centre = new Vector3(n, n, n) * 0.5f;
        int count = (n + 1) * (n + 1) * (n + 1);
        var vertices = new Vector3[count];
        var triangles = new int[count * 3];
        int v = 0;
        for (int z = 0; z <= n; z++)
        {
            for (int y = 0; y <= n; y++)
            {
                for (int x = 0; x <= n; x++)
                {
                    triangles[v * 3] = triangles[v * 3 + 1] = triangles[v * 3 + 2] = v;
                    vertices[v++] = new Vector3(x, y, z) - centre;
                }
            }
        }
        return MakeMesh(vertices, triangles);
    }

    /// <summary>A float in [-50, 50].</summary>
    public static float randomOffset => GlobalRandom.Range(-50f, 50f);

    public static Vector4 randomVectorOffset
    {
        get
        {
            float x = randomOffset, y = randomOffset, z = randomOffset;
            return new Vector4(x, y, z, randomOffset);
        }
    }

    public static void GetPositionOffsets(int _seed, out Vector4 _offset1, out Vector4 _offset2, out Vector4 _offset3)
    {
        using var random = new SeededRandom(_seed);
        _offset1 = randomVectorOffset;
        _offset2 = randomVectorOffset;
        _offset3 = randomVectorOffset;
    }

    public static Mesh MakeMesh(Vector3[] _verts, int[] _triangles)
    {
        var mesh = SkyMeshes.Make(nameof(SS_Starfield3DProceduralMesh), _verts, _triangles);
        SkyMeshes.SetInfiniteBounds(mesh);
        return mesh;
    }
}
