using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// What the two layouts of the 3D starfield share: the six box faces and the per-star channels. A star
/// is a run of consecutive vertices (3 in the triangle layout, 4 in the quad layout); every channel
/// visits the stars in vertex order.
/// </summary>
internal static class SkyStars
{
    /// <summary>The box faces in the order every layout visits them: outward direction, up and right.</summary>
    public static readonly (Vector3 C, Vector3 U, Vector3 R)[] Faces =
    [
        (new(0, 0, 1), new(0, 1, 0), new(1, 0, 0)),
        (new(1, 0, 0), new(0, 1, 0), new(0, 0, -1)),
        (new(0, 0, -1), new(0, 1, 0), new(-1, 0, 0)),
        (new(-1, 0, 0), new(0, 1, 0), new(0, 0, 1)),
        (new(0, 1, 0), new(0, 0, -1), new(1, 0, 0)),
        (new(0, -1, 0), new(0, 0, 1), new(1, 0, 0)),
    ];

    /// <summary>Per star: (product of four values, a fifth value), the product normalised over all stars.</summary>
    public static Vector2[] Noise(int seed, int count, int corners)
    {
        var noise = new Vector2[count];
        int stars = count / corners;
        float min = float.MaxValue, max = -float.MaxValue;
        using (new SeededRandom(seed))
        {
            for (int star = 0; star < stars; star++)
            {
                float g1 = GlobalRandom.Value, g2 = GlobalRandom.Value, g3 = GlobalRandom.Value, g4 = GlobalRandom.Value;
                var w = new Vector2(g1 * g2 * g3 * g4, GlobalRandom.Value);
                min = MathF.Min(min, w.X);
                max = MathF.Max(max, w.X);
                for (int q = 0; q < corners; q++) noise[star * corners + q] = w;
            }
        }
        for (int i = 0; i < noise.Length; i++) noise[i].X = SeededRandom.Normalise(noise[i].X, min, max);
        return noise;
    }

    /// <summary>Per star, seeded with the seed + 1: the 3D noise at the star's centre, clustered with random values.</summary>
    public static Vector2[] PerlinNoise(int seed, Vector3[] vertices, float amount, int corners)
    {
        var result = new Vector2[vertices.Length];
        int stars = vertices.Length / corners;
        using var random = new SeededRandom(seed + 1);
        var o1 = SS_SphereMesh.RandomOffset();
        var o2 = new Vector3(o1.Y, o1.Z, o1.X);
        Vector2 min = new(float.MaxValue), max = new(-float.MaxValue);
        for (int star = 0; star < stars; star++)
        {
            var p = Vector3.Zero;
            for (int q = 0; q < corners; q++) p += vertices[star * corners + q];
            p /= corners;
            var r = new Vector2(SS_Perlin.Noise(p + o1), SS_Perlin.Noise(p + o2));
            min = Vector2.Min(min, r);
            max = Vector2.Max(max, r);
            for (int q = 0; q < corners; q++) result[star * corners + q] = r;
        }
        for (int star = 0; star < stars; star++)
        {
            var mixed = SS_SphereMesh.Clustered(result[star * corners], min, max, 3f, amount);
            for (int q = 0; q < corners; q++) result[star * corners + q] = mixed;
        }
        return result;
    }

    /// <summary>Seeded with the seed + 2: a gradient colour per star (uniform) or per vertex; white without a gradient.</summary>
    public static Color[] Colors(int seed, int count, Gradient? gradient, bool uniform, int corners)
    {
        var colors = new Color[count];
        using var random = new SeededRandom(seed + 2);
        if (gradient is null)
        {
            Array.Fill(colors, Color.White);
            return colors;
        }
        if (!uniform)
        {
            for (int i = 0; i < count; i++) colors[i] = gradient.Evaluate(GlobalRandom.Value);
            return colors;
        }
        for (int star = 0; star < count / corners; star++)
        {
            var color = gradient.Evaluate(GlobalRandom.Value);
            for (int q = 0; q < corners; q++) colors[star * corners + q] = color;
        }
        return colors;
    }

    /// <summary>
    /// The mesh of either layout: named after the sphere builder (as both layouts always have been), with
    /// vertices, triangles, normals, colours and both channels, never culled.
    /// </summary>
    public static Mesh Make(Vector3[] verts, int[] triangles, Vector3[] normals, Color[] colors, Vector2[] uv, Vector2[] uv2)
    {
        var mesh = SkyMeshes.Make(nameof(SS_SphereMesh), verts, triangles);
        mesh.Normals = normals;
        mesh.Colors = colors;
        mesh.Uv = uv;
        mesh.Uv2 = uv2;
        SkyMeshes.SetInfiniteBounds(mesh);
        return mesh;
    }
}
