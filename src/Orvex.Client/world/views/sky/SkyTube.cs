using System.Numerics;

/// <summary>
/// The ring tube both warp tunnels are built on: rings of n points around the z axis, neighbouring
/// rings turned half a step against each other, joined into triangles.
/// </summary>
internal static class SkyTube
{
    private const float c_TwoPi = 6.2831855f;

    /// <summary>The distance between neighbouring points of a ring of <paramref name="n"/> points.</summary>
    public static float Chord(int n) => Vector2.Distance(new Vector2(1f, 0f), new Vector2(MathF.Cos(c_TwoPi / n), MathF.Sin(c_TwoPi / n)));

    /// <summary>
    /// (m + 1) rings of n points from z0 on, one chord apart. A ring needs two points (the chord is their
    /// distance), so fewer count as two; fewer than no segments count as none.
    /// </summary>
    public static void Build(int n, int m, float z0, out Vector3[] vertices, out int[] triangles)
    {
        n = Math.Max(2, n);
        m = Math.Max(0, m);
        SkyMeshes.CheckCount((m + 1L) * n, "the ring tube");
        var ring1 = new Vector2[n];
        var ring2 = new Vector2[n];
        float half = MathF.PI / n;
        for (int k = 0; k < n; k++)
        {
            float angle = k * c_TwoPi / n;
            ring1[k] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            ring2[k] = new Vector2(MathF.Cos(half + angle), MathF.Sin(half + angle));
        }
        float c = Vector2.Distance(ring1[0], ring1[1]);
        vertices = new Vector3[(m + 1) * n];
        triangles = new int[m * n * 6];
        float z = z0;
        int t = 0;
        for (int i = 0; i <= m; i++)
        {
            var ring = (i & 1) == 0 ? ring1 : ring2;
            for (int k = 0; k < n; k++) vertices[i * n + k] = new Vector3(ring[k].X, ring[k].Y, z);
            z += c;
            if (i == m) break;
            for (int k = 0; k < n; k++)
            {
                int a = i * n + k;
                int a1 = (a + 1) % n == 0 ? i * n : a + 1;
                int b = (i + 1) * n + k;
                int b1 = (b + 1) % n == 0 ? (i + 1) * n : b + 1;
                if ((i & 1) == 0)
                {
                    (triangles[t], triangles[t + 1], triangles[t + 2]) = (a1, a, b);
                    (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (b, b1, a1);
                }
                else
                {
                    (triangles[t], triangles[t + 1], triangles[t + 2]) = (b, b1, a);
                    (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (a1, a, b1);
                }
                t += 6;
            }
        }
    }
}
