using System.Numerics;
using Platform.Rendering;

/// <summary>
/// The triangular grid of the flat noise layer: columns a row-step × √3/2 apart, odd columns half a row
/// lower, spanning about ten units vertically around the object's origin.
/// </summary>
public static class SS_Noise2DMesh
{
    public const int edgeLength = 5;

    /// <summary>A grid of <paramref name="_detailX"/> columns and <paramref name="_detailY"/> rows, each at least 2 (the steps divide by one less).</summary>
    public static Mesh GenerateMesh(int _detailX, int _detailY)
    {
        int nx = Math.Max(2, _detailX), ny = Math.Max(2, _detailY);
        SkyMeshes.CheckCount((long)nx * ny, nameof(SS_Noise2DMesh));
        var vertices = new Vector3[nx * ny];
        var triangles = new int[(nx - 1) * (ny - 1) * 6];
        float c = 1f / (ny - 1);
        float d = c * 0.8660254f;
        var centre = new Vector2(d * (nx - 1), c * (ny - 1) - c / 2f) * 0.5f;
        float reach = edgeLength + 6f * c;
        int t = 0;
        for (int i = 0; i < ny; i++)
        {
            for (int k = 0; k < nx; k++)
            {
                int a = i * nx + k;
                var p = (k & 1) == 0 ? new Vector2(d * k, c * i) : new Vector2(d * k, c * (i - 0.5f));
                var v = (p - centre) * reach * 2f;
                vertices[a] = new Vector3(v.X, v.Y, 0f);
                if (i >= ny - 1 || k >= nx - 1) continue;
                int j = a + nx;
                if ((k & 1) == 0)
                {
                    (triangles[t], triangles[t + 1], triangles[t + 2]) = (j + 1, a, j);
                    (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (a, j + 1, a + 1);
                }
                else
                {
                    (triangles[t], triangles[t + 1], triangles[t + 2]) = (j, j + 1, a + 1);
                    (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (a + 1, a, j);
                }
                t += 6;
            }
        }
        return MakeMesh(vertices, triangles);
    }

    public static Mesh MakeMesh(Vector3[] _vertices, int[] _triangles) => SkyMeshes.Make(nameof(SS_Noise2DMesh), _vertices, _triangles);
}
