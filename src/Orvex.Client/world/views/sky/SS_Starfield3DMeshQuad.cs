/*
 * Builds the four-cornered star mesh used by the Quad style. GenerateMesh stores three corners of
 * a square for each box face, and CreateDetail derives the fourth while dividing the square into
 * cells, appending to lists shared by all faces. As in SS_Starfield3DMesh, normals carry corner
 * offsets from the star's centre, and SkyStars supplies colours and noise, here in groups of four
 * vertices.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>The 3D starfield's quad layout: each box face cut into square cells, one square star each.</summary>
public static class SS_Starfield3DMeshQuad
{
    private const int c_Corners = 4;

    public static float SafeInfinity => SkyMeshes.SafeInfinity;

    public static Mesh GenerateMesh(int _seed, int _detail, Gradient? _gradient, float _perlinAmount, bool _uniformColor)
    {
        GenerateMesh(_detail, out var vertices, out var triangles, out var normals);
        return MakeMesh(vertices, triangles, normals,
            GetColors(_seed, vertices.Length, _gradient, _uniformColor),
            GetNoise(_seed, vertices.Length),
            GetPerlinNoise(_seed, vertices, _perlinAmount));
    }

    public static void GenerateMesh(int _detail, out Vector3[] _vertices, out int[] _triangles, out Vector3[] _normals)
    {
        int n = Math.Clamp(_detail, 1, 24);
        // Cells along a face edge, rounded down: 1 gives 2, 16 gives 35 and 24 gives 52. The
        // largest mesh therefore has 6 × 52² × 4 = 64,896 vertices, just under 65,000; raising the
        // factor or the clamp would pass that.
        int m = (int)(n * 2.2f);
        var source = new List<Vector3>(18);
        foreach (var (c, u, r) in SkyStars.Faces)
        {
            // The order matters: CreateDetail measures both edges from this first corner, so the
            // other two must be its neighbours, not the one diagonally opposite.
            source.Add(c + (r - u));
            source.Add(c + (r + u));
            source.Add(c + (-r - u));
        }
        var sourceTriangles = new List<int>(source.Count);
        for (int i = 0; i < source.Count; i++) sourceTriangles.Add(i);

        int count = 6 * m * m * c_Corners;
        var vertices = new List<Vector3>(count);
        // Two triangles a star, hence six indices against four vertices.
        var triangles = new List<int>(6 * m * m * 6);
        var normals = new List<Vector3>(count);
        for (int offset = 0; offset < source.Count; offset += 3) CreateDetail(m, offset, source, sourceTriangles, vertices, triangles, normals);
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        _normals = normals.ToArray();
    }

    /// <summary>Cuts the source triangle's square (its corners A, A + 2U and A − 2R) into <paramref name="_detail"/>² cells.</summary>
    public static void CreateDetail(int _detail, int _i, List<Vector3> _vertices, List<int> _triangles, List<Vector3> realVertices, List<int> realTriangles, List<Vector3> normals)
    {
        int m = _detail;
        var a = _vertices[_triangles[_i]];
        var b = _vertices[_triangles[_i + 1]];
        var d = _vertices[_triangles[_i + 2]];
        // Edges of one cell: 2U and −2R divided by the cell count.
        var e1 = (b - a) / m;
        var e2 = (d - a) / m;
        var q = a + (e1 + e2) / 2f;
        // Offsets from the centre q of the first cell, the same for the other cells since they are
        // only shifted. Their order must match the vertices added below.
        Vector3 o0 = a - q, o1 = a + e1 - q, o2 = a + e2 - q, o3 = a + e1 + e2 - q;
        // First free vertex index; faces already written stay untouched.
        int s = realVertices.Count;
        for (int j = 0; j < m; j++)
        {
            for (int k = 0; k < m; k++)
            {
                realVertices.Add(a + e1 * k + e2 * j);
                realVertices.Add(a + e1 * (k + 1) + e2 * j);
                realVertices.Add(a + e1 * k + e2 * (j + 1));
                realVertices.Add(a + e1 * (k + 1) + e2 * (j + 1));
                normals.Add(o0);
                normals.Add(o1);
                normals.Add(o2);
                normals.Add(o3);
                // The cell is split along the diagonal between corners 1 and 2. Listing the second
                // triangle as 1, 3, 2 gives it the same winding as 0, 1, 2.
                realTriangles.Add(s);
                realTriangles.Add(s + 1);
                realTriangles.Add(s + 2);
                realTriangles.Add(s + 1);
                realTriangles.Add(s + 3);
                realTriangles.Add(s + 2);
                s += 4;
            }
        }
    }

    /// <summary>
    /// The corner count makes SkyStars treat four successive vertices as one star, matching the
    /// order in which CreateDetail adds them.
    /// </summary>
    public static Color[] GetColors(int _seed, int _verticesLength, Gradient? _gradient, bool _unformColor) =>
        SkyStars.Colors(_seed, _verticesLength, _gradient, _unformColor, c_Corners);

    public static Vector2[] GetNoise(int _seed, int _verticesLength) => SkyStars.Noise(_seed, _verticesLength, c_Corners);

    public static Vector2[] GetPerlinNoise(int _seed, Vector3[] _vertices, float _perlinAmount) => SkyStars.PerlinNoise(_seed, _vertices, _perlinAmount, c_Corners);

    public static Mesh MakeMesh(Vector3[] _verts, int[] _triangles, Vector3[] _normals, Color[] _colors, Vector2[] _uv, Vector2[] _uv2) =>
        SkyStars.Make(_verts, _triangles, _normals, _colors, _uv, _uv2);
}
