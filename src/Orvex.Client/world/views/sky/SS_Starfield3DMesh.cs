/*
 * Builds the three-cornered star mesh used by the Normal and Triangle styles. GenerateMesh first
 * lists large source triangles for the box faces, then CreateDetail subdivides them one after
 * another, appending to shared vertex, index and normal lists. Colours and noise come from
 * SkyStars, which is told that a star has three vertices. Vertices sit at the stars' real corners
 * and normals hold the offset from the star's centre, so vertex minus normal gives that centre.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// The 3D starfield's triangle layout: on each box face six triangles arranged around its centre, each
/// cut into detail² small triangles, one star each.
/// </summary>
public static class SS_Starfield3DMesh
{
    private const int c_Corners = 3;
    private const float c_Pi = 3.1415927f;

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
        // The upper limit keeps the mesh under 65,000 vertices: 24 gives 36 × 24² × 3 = 62,208,
        // while 25 would give 67,500.
        int n = Math.Clamp(_detail, 1, 24);
        var source = new List<Vector3>(108);
        foreach (var (c, u, r) in SkyStars.Faces)
        {
            var centre = c * 1.75f;
            var p0 = -r;
            var p1 = 0.49999997f * r - 0.86602545f * u;
            var p2 = 0.49999997f * r + 0.86602545f * u;
            var axis = Vector3.Normalize(centre);
            for (int j = 0; j < 6; j++)
            {
                // Centre of the j-th triangle, on a ring around the face centre. For j = 0 it is
                // r, which puts corner p0 on the face centre and the other two at 1.5r ± 0.866u.
                // The negative sine matches Turn's direction where axis × r equals −u.
                var l = r * MathF.Cos(j * c_Pi / 3f) + u * MathF.Sin(j * -c_Pi / 3f);
                float angle = j * c_Pi / 3f;
                source.Add(centre + l + Turn(p0, axis, angle));
                source.Add(centre + l + Turn(p1, axis, angle));
                source.Add(centre + l + Turn(p2, axis, angle));
            }
        }
        var sourceTriangles = new List<int>(source.Count);
        // Source triangles share no vertices, so the index list simply counts up.
        for (int i = 0; i < source.Count; i++) sourceTriangles.Add(i);

        int stars = 36 * n * n;
        var vertices = new List<Vector3>(stars * c_Corners);
        var triangles = new List<int>(stars * c_Corners);
        var normals = new List<Vector3>(stars * c_Corners);
        for (int offset = 0; offset < source.Count; offset += 3) CreateDetail(n, offset, source, sourceTriangles, vertices, triangles, normals);
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        _normals = normals.ToArray();
    }

    /// <summary>The rotation of <paramref name="v"/> by <paramref name="angle"/> about the unit axis <paramref name="a"/>.</summary>
    internal static Vector3 Turn(Vector3 v, Vector3 a, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // Rodrigues' rotation formula, which needs a to have length one. A quarter turn about (0,
        // 0, 1) takes (1, 0, 0) to (0, 1, 0).
        return v * cos + Vector3.Cross(a, v) * sin + a * Vector3.Dot(a, v) * (1f - cos);
    }

    /// <summary>Fills the source triangle at <paramref name="_i"/> with <paramref name="_detail"/>² stars, pointing up and down in turn.</summary>
    public static void CreateDetail(int _detail, int _i, List<Vector3> _vertices, List<int> _triangles, List<Vector3> realVertices, List<int> realTriangles, List<Vector3> normals)
    {
        int n = _detail;
        var a = _vertices[_triangles[_i]];
        var b = _vertices[_triangles[_i + 1]];
        var d = _vertices[_triangles[_i + 2]];
        var e1 = (b - a) / n;
        var e2 = (d - a) / n;
        // Centroid of the first upward star. The others are shifted copies, so one set of offsets
        // serves them all.
        var m1 = a + (e1 + e2) / 3f;
        Vector3 up0 = a - m1, up1 = a + e1 - m1, up2 = a + e2 - m1;
        // Centroid of the first downward star, whose corners are a + e1, a + e1 + e2 and a + e2.
        var m2 = a + 2f * (e1 + e2) / 3f;
        Vector3 down0 = a + e1 - m2, down1 = a + e1 + e2 - m2, down2 = a + e2 - m2;
        // Continues after the stars already in the lists, so indices stay right across successive
        // calls.
        int s = realVertices.Count;
        for (int j = 0; j < n; j++)
        {
            // Rows shorten towards the third corner. For n = 3 they hold 3 + 2 + 1 upward and 2 +
            // 1 + 0 downward stars, 9 in all.
            for (int k = 0; k < n - j; k++)
            {
                Star(P(k, j), P(k + 1, j), P(k, j + 1), up0, up1, up2);
                if (k < n - j - 1) Star(P(k + 1, j), P(k + 1, j + 1), P(k, j + 1), down0, down1, down2);
            }
        }

        Vector3 P(int k, int j) => a + e1 * k + e2 * j;

        void Star(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 n0, Vector3 n1, Vector3 n2)
        {
            // Corners are added anew even where stars touch, because their normals, noise and
            // colours differ.
            realVertices.Add(v0);
            realVertices.Add(v1);
            realVertices.Add(v2);
            normals.Add(n0);
            normals.Add(n1);
            normals.Add(n2);
            realTriangles.Add(s);
            realTriangles.Add(s + 1);
            realTriangles.Add(s + 2);
            s += 3;
        }
    }

    public static Color[] GetColors(int _seed, int _verticesLength, Gradient? _gradient, bool _unformColor) =>
        SkyStars.Colors(_seed, _verticesLength, _gradient, _unformColor, c_Corners);

    public static Vector2[] GetNoise(int _seed, int _verticesLength) => SkyStars.Noise(_seed, _verticesLength, c_Corners);

    public static Vector2[] GetPerlinNoise(int _seed, Vector3[] _vertices, float _perlinAmount) => SkyStars.PerlinNoise(_seed, _vertices, _perlinAmount, c_Corners);

    public static Mesh MakeMesh(Vector3[] _verts, int[] _triangles, Vector3[] _normals, Color[] _colors, Vector2[] _uv, Vector2[] _uv2) =>
        SkyStars.Make(_verts, _triangles, _normals, _colors, _uv, _uv2);
}
