/*
 * Builds the flat star mesh and can recompute its random channels one at a time. GenerateMesh
 * places the stars, copies Template's corner offsets into the normals, then calls GetNoise,
 * GetColors and GetOffsetNoise before MakeMesh joins the arrays. The vertices must be filled
 * before GetOffsetNoise, which reads the star positions back from them. The three channel methods
 * open their own seeded scopes (seed, seed + 2, seed + 1), so SS_Starfield2D can replace one
 * channel without disturbing the others, as long as details and style still give the mesh's vertex
 * count.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// The flat starfield's mesh: a staggered grid of cells, two stars a cell. Every corner of a star sits
/// at the star's centre and carries its offset from there in its normal, so the shader can size, turn
/// and stretch each star; colours and three random channels complete what it needs.
/// </summary>
public static class SS_Starfield2DMesh
{
    /// <summary>
    /// Height of the whole field in mesh units; the width follows from the cell shape, so 20
    /// columns by 10 rows give about 17.3 by 10. Template scales by the same 10 as a literal, so
    /// the two must change together.
    /// </summary>
    public const int edgeLength = 10;

    /// <summary>
    /// Two stars a cell, with four corners each for Quad and three for the other styles.
    /// </summary>
    public static int VerticesPerDetail(SS_Starfield2D.Style _style) => _style == SS_Starfield2D.Style.Quad ? 8 : 6;

    public static int TrianglesPerDetail(SS_Starfield2D.Style _style) => _style == SS_Starfield2D.Style.Quad ? 4 : 2;

    public static int NumOfVertices(int _x, int _y, SS_Starfield2D.Style _style) => _x * _y * VerticesPerDetail(_style);

    public static int NumOfTriangles(int _x, int _y, SS_Starfield2D.Style _style) => _x * _y * TrianglesPerDetail(_style);

    public static int NumOfTriangleIndexes(int _x, int _y, SS_Starfield2D.Style _style) => 3 * NumOfTriangles(_x, _y, _style);

    /// <summary>
    /// The cast makes the whole product long, so large details cannot wrap below the limit. Exactly
    /// 65,000 still passes: 100 × 100 cells give 60,000 as triangles but 80,000 as quads.
    /// </summary>
    public static bool TooManyVertices(int _x, int _y, SS_Starfield2D.Style _style) => (long)_x * _y * VerticesPerDetail(_style) > 65000;

    private static int Corners(SS_Starfield2D.Style style) => style == SS_Starfield2D.Style.Quad ? 4 : 3;

    // A grid needs a row and a column (the row step divides by the rows); fewer count as one.
    private static (int X, int Y) Grid(int x, int y) => (Math.Max(1, x), Math.Max(1, y));

    public static Mesh GenerateMesh(int _seed, int _detailX, int _detailY, Gradient? _gradient, float _perlinAmount, bool _uniformColor, SS_Starfield2D.Style _style)
    {
        var (nx, ny) = Grid(_detailX, _detailY);
        int v = VerticesPerDetail(_style), s = Corners(_style);
        // Runs before the arrays are allocated, on a long count that cannot wrap.
        SkyMeshes.CheckCount((long)nx * ny * v, nameof(SS_Starfield2DMesh));
        var vertices = new Vector3[nx * ny * v];
        var normals = new Vector3[vertices.Length];
        var triangles = new int[nx * ny * (_style == SS_Starfield2D.Style.Quad ? 12 : 6)];
        float c = 1f / ny;
        // Column step for equilateral spacing: √3/2 of the row step.
        float d = c * 0.8660254f;
        var template = Template(_style, d);
        // Midpoint between the first and last star centres, so the field straddles the origin.
        // Vertically the centres run from 0 to 1 − c/2, hence half of that; horizontally the
        // second star's shift of d/3 is included.
        var centre = new Vector2(nx * d * 0.5f - d * 0.333f, (c * ny - c * 0.5f) * 0.5f);
        int t = 0;
        for (int i = 0; i < ny; i++)
        {
            for (int k = 0; k < nx; k++)
            {
                // Cells are stored row by row: with 4 columns and 6 vertices a cell, row 1, column
                // 2 starts at vertex 36.
                int e = (i * nx + k) * v;
                template.CopyTo(normals, e);
                var first = (new Vector2(d * k, c * i) - centre) * edgeLength;
                var second = (new Vector2(d * k + d * 0.333f, c * i + c * 0.5f) - centre) * edgeLength;
                for (int q = 0; q < s; q++)
                {
                    // All corners of a star share one point, so its triangles have no area until
                    // the normals' offsets are applied.
                    vertices[e + q] = new Vector3(first, 0f);
                    vertices[e + s + q] = new Vector3(second, 0f);
                }
                // Takes two values, e and e + s, the first corners of the cell's two stars.
                // Template lists corners counterclockwise in the XY plane and the indices reverse
                // that; a new shape has to keep the same winding.
                for (int b = e; b <= e + s; b += s)
                {
                    (triangles[t], triangles[t + 1], triangles[t + 2]) = (b, b + 2, b + 1);
                    t += 3;
                    if (_style != SS_Starfield2D.Style.Quad) continue;
                    (triangles[t], triangles[t + 1], triangles[t + 2]) = (b, b + 3, b + 2);
                    t += 3;
                }
            }
        }
        GetNoise(_seed, nx, ny, _style, out var uv, out var uv2);
        var colors = GetColors(_seed, nx, ny, _gradient, _uniformColor, _style);
        var uv3 = GetOffsetNoise(_seed, nx, ny, vertices, _perlinAmount, _style);
        return MakeMesh(vertices, triangles, normals, colors, uv, uv2, uv3);
    }

    // The corner offsets of one cell's two stars: two diamonds, or a triangle pointing right and one pointing left.
    private static Vector3[] Template(SS_Starfield2D.Style style, float d)
    {
        if (style == SS_Starfield2D.Style.Quad)
        {
            // Three quarters of the triangle styles' radius: with 10 rows, about 0.43 against
            // 0.58.
            float g = d * 0.666f * 10f * 0.75f;
            Vector3[] diamond = [new(1, 0, 0), new(0, 1, 0), new(-1, 0, 0), new(0, -1, 0), new(1, 0, 0), new(0, 1, 0), new(-1, 0, 0), new(0, -1, 0)];
            for (int i = 0; i < diamond.Length; i++) diamond[i] *= g;
            return diamond;
        }
        // Corner distance of two thirds of a column step. With 10 rows it is about 0.577, giving
        // sides of about 1, the row step, and a height of about 0.866, the column step, so
        // full-size triangles tile the field.
        float h = d * 0.666f * 10f;
        Vector3[] triangles =
        [
            new(1, 0, 0), new(-0.50000006f, 0.8660254f, 0), new(-0.50000006f, -0.8660254f, 0),
            new(-1, 0, 0), new(0.49999997f, -0.86602545f, 0), new(0.49999997f, 0.86602545f, 0),
        ];
        for (int i = 0; i < triangles.Length; i++) triangles[i] *= h;
        return triangles;
    }

    /// <summary>
    /// Per star, seeded with the seed: a random 2D vector in [-1, 1]² (first channel) and (product of
    /// four values, a fifth value) (second channel), the product normalised over the whole field.
    /// </summary>
    public static void GetNoise(int _seed, int _detailX, int _detailY, SS_Starfield2D.Style _style, out Vector2[] _uv, out Vector2[] _uv2)
    {
        var (nx, ny) = Grid(_detailX, _detailY);
        int s = Corners(_style), stars = nx * ny * 2;
        _uv = new Vector2[stars * s];
        _uv2 = new Vector2[stars * s];
        // Inverted limits, so the first star sets both.
        float min = float.MaxValue, max = -float.MaxValue;
        using (new SeededRandom(_seed))
        {
            for (int star = 0; star < stars; star++)
            {
                // A star consumes seven draws in a fixed order: two here, four for the product and
                // one more. Adding, removing or reordering a draw changes the field a given seed
                // produces.
                float ax = GlobalRandom.Range(-1f, 1f);
                var a = new Vector2(ax, GlobalRandom.Range(-1f, 1f));
                float g1 = GlobalRandom.Value, g2 = GlobalRandom.Value, g3 = GlobalRandom.Value, g4 = GlobalRandom.Value;
                var w = new Vector2(g1 * g2 * g3 * g4, GlobalRandom.Value);
                min = MathF.Min(min, w.X);
                max = MathF.Max(max, w.X);
                for (int q = 0; q < s; q++)
                {
                    _uv[star * s + q] = a;
                    _uv2[star * s + q] = w;
                }
            }
        }
        // Needs a second pass because the range is known only after the last star. Only X is
        // rescaled; Y keeps its drawn value.
        for (int i = 0; i < _uv2.Length; i++) _uv2[i].X = SeededRandom.Normalise(_uv2[i].X, min, max);
    }

    /// <summary>Per star, seeded with the seed + 1: clustered noise from the layer's 2D noise at the star's place, mixed with random values.</summary>
    public static Vector2[] GetOffsetNoise(int _seed, int _detailX, int _detailY, Vector3[] _vertices, float _perlinAmount, SS_Starfield2D.Style _style)
    {
        var (nx, ny) = Grid(_detailX, _detailY);
        // Limited by the vertices supplied, so a mismatched array is not overrun: a 4 × 3 triangle
        // grid has 24 stars, but 60 vertices hold 20, and the result then has 60 entries. The
        // layer compares that length with the mesh before assigning it.
        int s = Corners(_style), stars = Math.Min(nx * ny * 2, _vertices.Length / s);
        var result = new Vector2[stars * s];
        float amount = Math.Clamp(_perlinAmount, 0f, 1f);
        using var random = new SeededRandom(_seed + 1);
        // Separate shifts for the two components, so that they read different places in the noise.
        float ox = GlobalRandom.Range(-100000, 100000), oy = GlobalRandom.Range(-100000, 100000);
        float oz = GlobalRandom.Range(-100000, 100000), ow = GlobalRandom.Range(-100000, 100000);
        Vector2 min = new(float.MaxValue), max = new(-float.MaxValue);
        for (int star = 0; star < stars; star++)
        {
            var p = Vector2.Zero;
            for (int q = 0; q < s; q++) p += new Vector2(_vertices[star * s + q].X, _vertices[star * s + q].Y);
            // The mean of the corners is the star's centre. Scaled by 0.1, the field's height of
            // 10 spans about one noise unit.
            p = p / s * 0.1f;
            var r = new Vector2(PerlinNoise.Sample(p.X + ox, p.Y + oy), PerlinNoise.Sample(p.X + oz, p.Y + ow));
            min = Vector2.Min(min, r);
            max = Vector2.Max(max, r);
            for (int q = 0; q < s; q++) result[star * s + q] = r;
        }
        for (int star = 0; star < stars; star++)
        {
            // The raw sample is read from the star's first corner before the loop below overwrites
            // it; min and max must already cover all the stars.
            var mixed = SS_SphereMesh.Clustered(result[star * s], min, max, 2f, amount);
            for (int q = 0; q < s; q++) result[star * s + q] = mixed;
        }
        return result;
    }

    /// <summary>Seeded with the seed + 2: a gradient colour per star (uniform) or per vertex; white without a gradient.</summary>
    public static Color[] GetColors(int _seed, int _detailX, int _detailY, Gradient? _gradient, bool _uniformColor, SS_Starfield2D.Style _style)
    {
        var (nx, ny) = Grid(_detailX, _detailY);
        int s = Corners(_style);
        var colors = new Color[nx * ny * 2 * s];
        using var random = new SeededRandom(_seed + 2);
        if (_gradient is null)
        {
            Array.Fill(colors, Color.White);
            return colors;
        }
        // One draw a star here, one a vertex in the other branch, so switching modes also changes
        // which colours a seed gives.
        if (_uniformColor)
        {
            for (int star = 0; star < colors.Length / s; star++)
            {
                var color = _gradient.Evaluate(GlobalRandom.Value);
                for (int q = 0; q < s; q++) colors[star * s + q] = color;
            }
        }
        else
        {
            for (int i = 0; i < colors.Length; i++) colors[i] = _gradient.Evaluate(GlobalRandom.Value);
        }
        return colors;
    }

    public static Mesh MakeMesh(Vector3[] _vertices, int[] _triangles, Vector3[] _normals, Color[] _colors, Vector2[] _uv, Vector2[] _uv2, Vector2[] _uv3)
    {
        var mesh = SkyMeshes.Make(nameof(SS_Starfield2DMesh), _vertices, _triangles);
        mesh.Normals = _normals;
        mesh.Colors = _colors;
        mesh.Uv = _uv;
        mesh.Uv2 = _uv2;
        mesh.Uv3 = _uv3;
        return mesh;
    }
}
