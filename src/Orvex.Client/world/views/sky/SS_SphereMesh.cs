using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// A subdivided icosahedron on the unit sphere, with per-vertex colour and random channels for star or
/// noise shaders. Border vertices of each face are shared with the faces built before it.
/// </summary>
public static class SS_SphereMesh
{
    public static float SafeInfinity => SkyMeshes.SafeInfinity;

    private const float c_Phi = 1.618034f;

    private static readonly Vector3[] s_Icosahedron =
    [
        new(-1, c_Phi, 0), new(1, c_Phi, 0), new(-1, -c_Phi, 0), new(1, -c_Phi, 0),
        new(0, -1, c_Phi), new(0, 1, c_Phi), new(0, -1, -c_Phi), new(0, 1, -c_Phi),
        new(c_Phi, 0, -1), new(c_Phi, 0, 1), new(-c_Phi, 0, -1), new(-c_Phi, 0, 1),
    ];

    private static readonly int[] s_Faces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
        1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
        4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    public static Mesh GenerateMeshForNoise(int _detail)
    {
        GenerateMesh(_detail, out var vertices, out var triangles);
        return MakeMesh(vertices, triangles);
    }

    public static Mesh GenerateMeshForStars(int _seed, int _detail, Gradient? _gradient, float _perlinAmount)
    {
        GenerateMesh(_detail, out var vertices, out var triangles);
        int n = vertices.Length;
        return MakeMesh(vertices, triangles, GetColors(_seed, n, _gradient), GetWhiteNoise(_seed, n), GetPerlinNoise(_seed, vertices, _perlinAmount));
    }

    public static void GenerateMesh(int _detail, out Vector3[] _vertices, out int[] _triangles)
    {
        int n = Math.Clamp(_detail, 1, 80);
        var realVertices = new List<Vector3>(10 * n * n + 2);
        var realTriangles = new List<int>(60 * n * n);
        var index = new BorderIndex(1f / n);
        for (int i = 0; i < s_Faces.Length; i += 3) CreateDetail(n, i, s_Icosahedron, s_Faces, realVertices, realTriangles, index);
        _vertices = new Vector3[realVertices.Count];
        for (int i = 0; i < _vertices.Length; i++) _vertices[i] = Vector3.Normalize(realVertices[i]);
        _triangles = realTriangles.ToArray();
    }

    /// <summary>
    /// Subdivides the face whose corners are at <paramref name="_i"/> in <paramref name="_triangles"/>
    /// into <paramref name="_detail"/>² triangles, appending its vertices and indices. Each border point
    /// takes the first earlier vertex (by index) closer than 1 / detail, found by scanning them all.
    /// </summary>
    public static void CreateDetail(int _detail, int _i, Vector3[] _vertices, int[] _triangles, List<Vector3> realVertices, List<int> realTriangles) =>
        CreateDetail(_detail, _i, _vertices, _triangles, realVertices, realTriangles, null);

    private static void CreateDetail(int n, int i, Vector3[] vertices, int[] triangles, List<Vector3> realVertices, List<int> realTriangles, BorderIndex? index)
    {
        var a = vertices[triangles[i]];
        var b = vertices[triangles[i + 1]];
        var c = vertices[triangles[i + 2]];
        var e1 = (b - a) / n;
        var e2 = (c - a) / n;
        float limit = 1f / n;
        int start = realVertices.Count;
        var added = new List<Vector3>();
        // The index of lattice point (k, j), row j holding n - j + 1 points; each point's position is
        // computed the same way every time, so this stands for a map from exact positions.
        var at = new int[(n + 1) * (n + 2) / 2];
        int Slot(int k, int j) => j * (n + 1) - j * (j - 1) / 2 + k;

        for (int j = 0; j <= n; j++)
        {
            for (int k = 0; k <= n - j; k++)
            {
                var q = a + e1 * k + e2 * j;
                bool interior = k != 0 && j != 0 && k != n - j && j != n;
                if (!interior)
                {
                    int found = index is null ? FirstNear(realVertices, q, limit) : index.FirstNear(realVertices, q);
                    if (found >= 0)
                    {
                        at[Slot(k, j)] = found;
                        continue;
                    }
                }
                at[Slot(k, j)] = start + added.Count;
                added.Add(q);
            }
        }

        for (int j = 0; j < n; j++)
        {
            for (int k = 0; k < n - j; k++)
            {
                realTriangles.Add(at[Slot(k, j)]);
                realTriangles.Add(at[Slot(k + 1, j)]);
                realTriangles.Add(at[Slot(k, j + 1)]);
                if (j < n - 1 && k < n - j - 1)
                {
                    realTriangles.Add(at[Slot(k + 1, j)]);
                    realTriangles.Add(at[Slot(k + 1, j + 1)]);
                    realTriangles.Add(at[Slot(k, j + 1)]);
                }
            }
        }

        realVertices.AddRange(added);
        if (index is not null)
            for (int v = start; v < realVertices.Count; v++) index.Add(v, realVertices[v]);
    }

    private static int FirstNear(List<Vector3> vertices, Vector3 q, float limit)
    {
        for (int t = 0; t < vertices.Count; t++)
            if (Vector3.Distance(vertices[t], q) < limit) return t;
        return -1;
    }

    /// <summary>
    /// Earlier vertices in cells a little larger than the search distance, so every vertex closer than
    /// it lies in one of the 27 cells around the point. Of those, the lowest index is the one the full
    /// scan would find first, by the same distance test.
    /// </summary>
    private sealed class BorderIndex(float limit)
    {
        private readonly float m_Limit = limit;
        private readonly float m_Inverse = 1f / (limit * 1.01f);
        private readonly Dictionary<long, int> m_Heads = [];
        private readonly List<int> m_Next = [];

        private static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

        private (int X, int Y, int Z) Cell(Vector3 p) =>
            ((int)MathF.Floor(p.X * m_Inverse), (int)MathF.Floor(p.Y * m_Inverse), (int)MathF.Floor(p.Z * m_Inverse));

        public void Add(int vertex, Vector3 p)
        {
            var (x, y, z) = Cell(p);
            long key = Key(x, y, z);
            while (m_Next.Count <= vertex) m_Next.Add(-1);
            m_Next[vertex] = m_Heads.TryGetValue(key, out int head) ? head : -1;
            m_Heads[key] = vertex;
        }

        public int FirstNear(List<Vector3> vertices, Vector3 q)
        {
            var (x, y, z) = Cell(q);
            int best = -1;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (!m_Heads.TryGetValue(Key(x + dx, y + dy, z + dz), out int v)) continue;
                        for (; v >= 0; v = m_Next[v])
                            if ((best < 0 || v < best) && Vector3.Distance(vertices[v], q) < m_Limit) best = v;
                    }
                }
            }
            return best;
        }
    }

    public static Color[] GetColors(int _seed, int _verticesLength, Gradient? _gradient)
    {
        var colors = new Color[_verticesLength];
        using var random = new SeededRandom(_seed);
        for (int i = 0; i < colors.Length; i++) colors[i] = _gradient is null ? Color.White : _gradient.Evaluate(GlobalRandom.Value);
        return colors;
    }

    public static Vector2[] GetWhiteNoise(int _seed, int _verticesLength)
    {
        var noise = new Vector2[_verticesLength];
        using var random = new SeededRandom(_seed + 1);
        for (int i = 0; i < noise.Length; i++)
        {
            float x = GlobalRandom.Range(-1f, 1f);
            noise[i] = new Vector2(x, GlobalRandom.Range(-1f, 1f));
        }
        return noise;
    }

    public static Vector2[] GetPerlinNoise(int _seed, Vector3[] _vertices, float _perlinAmount)
    {
        var result = new Vector2[_vertices.Length];
        using var random = new SeededRandom(_seed + 2);
        var o1 = RandomOffset();
        var o2 = new Vector3(o1.Y, o1.Z, o1.X);
        Vector2 min = new(float.MaxValue), max = new(-float.MaxValue);
        for (int i = 0; i < _vertices.Length; i++)
        {
            var r = new Vector2(SS_Perlin.Noise(_vertices[i] + o1), SS_Perlin.Noise(_vertices[i] + o2));
            result[i] = r;
            min = Vector2.Min(min, r);
            max = Vector2.Max(max, r);
        }
        for (int i = 0; i < result.Length; i++) result[i] = Clustered(result[i], min, max, 3f, _perlinAmount);
        return result;
    }

    /// <summary>Three whole numbers in [-100000, 100000), drawn x first.</summary>
    internal static Vector3 RandomOffset()
    {
        float x = GlobalRandom.Range(-100000, 100000);
        float y = GlobalRandom.Range(-100000, 100000);
        return new Vector3(x, y, GlobalRandom.Range(-100000, 100000));
    }

    /// <summary>
    /// The second pass of the clustered channels: draws a, b and a float f in [0, <paramref name="spread"/>],
    /// and moves (a, b) towards the normalised noise by clamp(f, 0, 1) × amount.
    /// </summary>
    internal static Vector2 Clustered(Vector2 r, Vector2 min, Vector2 max, float spread, float amount)
    {
        float a = GlobalRandom.Value;
        float b = GlobalRandom.Value;
        float f = GlobalRandom.Range(0f, spread);
        var n = new Vector2(SeededRandom.Normalise(r.X, min.X, max.X), SeededRandom.Normalise(r.Y, min.Y, max.Y));
        float t = Math.Clamp(Math.Clamp(f, 0f, 1f) * amount, 0f, 1f);
        return new Vector2(a + (n.X - a) * t, b + (n.Y - b) * t);
    }

    public static Mesh MakeMesh(Vector3[] _verts, int[] _triangles, Color[] _colors, Vector2[] _uv, Vector2[] _uv2)
    {
        var mesh = SkyMeshes.Make(nameof(SS_SphereMesh), _verts, _triangles);
        mesh.Colors = _colors;
        mesh.Uv = _uv;
        mesh.Uv2 = _uv2;
        SkyMeshes.SetInfiniteBounds(mesh);
        return mesh;
    }

    public static Mesh MakeMesh(Vector3[] _verts, int[] _triangles)
    {
        var mesh = SkyMeshes.Make(nameof(SS_SphereMesh), _verts, _triangles);
        SkyMeshes.SetInfiniteBounds(mesh);
        return mesh;
    }
}
