/*
 * Tests SS_Perlin against a double-precision reference and SS_SphereMesh against counts, a full
 * vertex scan and repeated seeds. Reference.Noise is first checked against known values and then
 * serves as the yardstick for the float version, at chosen and at random points. The sphere tests
 * go from the vertex and triangle counts, through the merging of shared border vertices, to the
 * colour and noise channels. Reference reads its table from SS_Perlin.permutation, so the
 * permutation has a test of its own.
 */
using System.Numerics;
using Platform;

namespace Orvex.Client.Tests.World.Sky;

/// <summary>The gradient noise against the published improved-noise algorithm, and the subdivided sphere.</summary>
[Collection("Statics")]
public sealed class NoiseAndSphereTests
{
    // The published algorithm as it was given: doubles, and the permutation repeated to 512 entries.
    private static class Reference
    {
        /// <summary>
        /// The repeat removes any wrapping from the lookups: a table value of at most 255 plus a
        /// coordinate of at most 255 plus 1 is 511, the last index. The slice leaves out the 257th
        /// entry.
        /// </summary>
        private static readonly int[] s_P = [.. SS_Perlin.permutation[..256], .. SS_Perlin.permutation[..256]];

        /// <summary>
        /// Goes from 0 to 1 with flat ends, so neighbouring cells join smoothly. At 0.5 it gives
        /// 0.125 × (0.5 × -12 + 10) = 0.5.
        /// </summary>
        private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);
        /// <summary>
        /// The weight comes first: t = 0 gives a and t = 1 gives b.
        /// </summary>
        private static double Lerp(double t, double a, double b) => a + t * (b - a);

        /// <summary>
        /// The low four bits of the hash choose two of the coordinates and their signs. Hash 151
        /// has low bits 7, so u is x, v is z and both are negated, which gives -x - z.
        /// </summary>
        private static double Grad(int hash, double x, double y, double z)
        {
            int h = hash & 15;
            double u = h < 8 ? x : y, v = h < 4 ? y : h == 12 || h == 14 ? x : z;
            return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
        }

        public static double Noise(double x, double y, double z)
        {
            var p = s_P;
            // Floor rather than a cast keeps negative points in the right cell: -0.5 floors to -1,
            // and -1 & 255 is 255, where a cast would give 0.
            int X = (int)Math.Floor(x) & 255, Y = (int)Math.Floor(y) & 255, Z = (int)Math.Floor(z) & 255;
            x -= Math.Floor(x);
            y -= Math.Floor(y);
            z -= Math.Floor(z);
            double u = Fade(x), v = Fade(y), w = Fade(z);
            // Hashes the cell's corners one axis after another. A and B belong to the two x sides,
            // the second letter picks the y side, and + 1 in the lookups below picks the far z
            // side.
            int A = p[X] + Y, AA = p[A] + Z, AB = p[A + 1] + Z, B = p[X + 1] + Y, BA = p[B] + Z, BB = p[B + 1] + Z;
            return Lerp(w, Lerp(v, Lerp(u, Grad(p[AA], x, y, z), Grad(p[BA], x - 1, y, z)),
                                   Lerp(u, Grad(p[AB], x, y - 1, z), Grad(p[BB], x - 1, y - 1, z))),
                           Lerp(v, Lerp(u, Grad(p[AA + 1], x, y, z - 1), Grad(p[BA + 1], x - 1, y, z - 1)),
                                   Lerp(u, Grad(p[AB + 1], x, y - 1, z - 1), Grad(p[BB + 1], x - 1, y - 1, z - 1))));
        }
    }

    [Fact]
    public void ThePermutationIsTheReferenceOneWithItsFirstEntryRepeated()
    {
        var p = SS_Perlin.permutation;
        Assert.Equal(257, p.Length);
        // Sorted, the first 256 entries are 0 to 255 with none missing or doubled, so they form a
        // true permutation.
        Assert.Equal(Enumerable.Range(0, 256), p[..256].Order());
        Assert.Equal([151, 160, 137, 91, 90, 15], p[..6]);
        // The fifth value is entry 256, which repeats the 151 of entry 0, so a lookup one past
        // index 255 needs no wrap.
        Assert.Equal([215, 61, 156, 180, 151], p[252..]);
    }

    // Well-known values of the published algorithm, and points that reach the wrap at 255.
    [Theory]
    [InlineData(3.14, 42.0, 7.0, 0.136919958784)]
    [InlineData(0.5, 0.5, 0.5, -0.25)]
    [InlineData(255.5, 255.5, 255.5, -0.875)]
    [InlineData(-0.5, -0.5, -0.5, -0.875)]
    [InlineData(1.25, -3.75, 10.5, 0.513526439667)]
    [InlineData(-7.3, 2.2, 0.9, 0.103400838235)]
    [InlineData(100.1, 200.2, 300.3, 0.178249299069)]
    [InlineData(12.34, 56.78, 90.12, 0.078343843442)]
    public void TheNoiseMatchesTheReferenceTable(double x, double y, double z, double expected)
    {
        Assert.Equal(expected, Reference.Noise(x, y, z), 1e-11);
        // In floats: the same algorithm at the same (float) point, to within the float's rounding.
        float fx = (float)x, fy = (float)y, fz = (float)z;
        Assert.Equal(Reference.Noise(fx, fy, fz), SS_Perlin.Noise(fx, fy, fz), 1e-5);
    }

    [Fact]
    public void TheNoiseFollowsTheReferenceAcrossASpreadOfPoints()
    {
        // The fixed seed gives the same points on every run, and the range of ±300 covers negative
        // cells and cells beyond 256.
        var rng = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            float x = (float)(rng.NextDouble() * 600 - 300), y = (float)(rng.NextDouble() * 600 - 300), z = (float)(rng.NextDouble() * 600 - 300);
            Assert.Equal(Reference.Noise(x, y, z), SS_Perlin.Noise(new Vector3(x, y, z)), 1e-4);
        }
    }

    [Fact]
    public void LatticePointsGiveZeroAndFractalSumsHalveEachOctave()
    {
        foreach (int k in new[] { -300, -1, 0, 1, 7, 255, 256, 1000 })
        {
            // At a whole number the distance to the cell's own corner is zero and the other
            // corners have no weight, so the noise vanishes whatever the hash.
            Assert.Equal(0f, SS_Perlin.Noise(k));
            Assert.Equal(0f, SS_Perlin.Noise(k, k + 3));
            Assert.Equal(0f, SS_Perlin.Noise(k, -k, k * 2));
        }
        // Zero or negative octaves add nothing and give 0.
        Assert.Equal(0f, SS_Perlin.Fbm(0.37f, 0));
        Assert.Equal(0f, SS_Perlin.Fbm(0.37f, 1.5f, -2));
        Assert.Equal(SS_Perlin.Noise(0.37f) * 0.5f, SS_Perlin.Fbm(0.37f, 1));
        // The second octave doubles the coordinates, from 0.37 and 4.1 to 0.74 and 8.2, and halves
        // the weight to 0.25.
        Assert.Equal(SS_Perlin.Noise(0.37f, 4.1f) * 0.5f + SS_Perlin.Noise(0.74f, 8.2f) * 0.25f, SS_Perlin.Fbm(0.37f, 4.1f, 2), 6);
        Assert.Equal(SS_Perlin.Fbm(new Vector3(1.1f, 2.2f, 3.3f), 3), SS_Perlin.Fbm(1.1f, 2.2f, 3.3f, 3));
        // The 1D noise is doubled: halfway from 0 the gradients of entries 151 (odd: -x) and 160 (x - 1) both give -0.5.
        Assert.Equal(-1f, SS_Perlin.Noise(0.5f));
    }

    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 7)]
    [InlineData(80, 80)]
    [InlineData(100, 80)]
    public void TheSphereHasTenNSquaredPlusTwoVerticesOnTheUnitSphere(int detail, int n)
    {
        var mesh = SS_SphereMesh.GenerateMeshForNoise(detail);
        // The detail is held between 1 and 80. At 1 this gives the 12 corners of an icosahedron,
        // at 80 it gives 64,002 vertices, and 81 would give 65,612.
        Assert.Equal(10 * n * n + 2, mesh.VertexCount);
        Assert.Equal(60 * n * n, mesh.IndexCount);
        Assert.Equal("SS_SphereMesh" + 20 * n * n, mesh.Name);
        Assert.True(mesh.Bounds.IsInfinite);
        Assert.Equal(new Vector3(3.4028233e18f), mesh.Bounds.Size);
        Assert.All(mesh.Vertices, v => Assert.Equal(1f, v.Length(), 5));
        // This is the first icosahedron corner, (-1, 1.618034, 0), scaled to length 1.
        Assert.Equal(new Vector3(-0.5257311f, 0.8506508f, 0f), mesh.Vertices[0]);
        // Every triangle is a real one: no vertex was merged into a neighbour it should not be.
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3) Assert.True(t[i] != t[i + 1] && t[i + 1] != t[i + 2] && t[i] != t[i + 2]);
    }

    // The full scan of every earlier vertex, face by face, against the index the builder uses instead.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(16)]
    [InlineData(31)]
    [InlineData(80)]
    public void TheIndexedBorderSearchFindsWhatTheFullScanFinds(int n)
    {
        SS_SphereMesh.GenerateMesh(n, out var vertices, out var triangles);
        const float phi = 1.618034f;
        Vector3[] corners =
        [
            new(-1, phi, 0), new(1, phi, 0), new(-1, -phi, 0), new(1, -phi, 0),
            new(0, -1, phi), new(0, 1, phi), new(0, -1, -phi), new(0, 1, -phi),
            new(phi, 0, -1), new(phi, 0, 1), new(-phi, 0, -1), new(-phi, 0, 1),
        ];
        // Twenty faces of three corner indices. Their order must match the builder's, because
        // vertices are numbered in the order in which the faces first reach them.
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var real = new List<Vector3>();
        var realTriangles = new List<int>();
        // All faces append to the same two lists, so a later face can find and reuse the border
        // vertices of earlier ones. The index i is the offset of the face's first corner in the
        // array.
        for (int i = 0; i < faces.Length; i += 3) SS_SphereMesh.CreateDetail(n, i, corners, faces, real, realTriangles);
        Assert.Equal(triangles, realTriangles);
        // CreateDetail leaves its points on the flat faces, so they are normalised here before the
        // comparison with the finished sphere.
        Assert.Equal(vertices, real.Select(Vector3.Normalize));
    }

    [Fact]
    public void ChannelsRepeatForASeedAndLeaveTheSharedGeneratorAlone()
    {
        SS_SphereMesh.GenerateMesh(6, out var vertices, out _);
        var gradient = new Gradient([new(Color.Red, 0f), new(Color.Blue, 1f)], []);
        GlobalRandom.InitState(99);
        var before = GlobalRandom.State;
        var colors = SS_SphereMesh.GetColors(5, vertices.Length, gradient);
        var white = SS_SphereMesh.GetWhiteNoise(5, vertices.Length);
        var perlin = SS_SphereMesh.GetPerlinNoise(5, vertices, 0.8f);
        Assert.Equal(before, GlobalRandom.State);
        Assert.Equal(colors, SS_SphereMesh.GetColors(5, vertices.Length, gradient));
        Assert.Equal(white, SS_SphereMesh.GetWhiteNoise(5, vertices.Length));
        Assert.Equal(perlin, SS_SphereMesh.GetPerlinNoise(5, vertices, 0.8f));
        Assert.NotEqual(white, SS_SphereMesh.GetWhiteNoise(6, vertices.Length));
        Assert.Equal(before, GlobalRandom.State);

        Assert.All(SS_SphereMesh.GetColors(5, 10, null), c => Assert.Equal(Color.White, c));
        Assert.All(white, w => Assert.True(MathF.Abs(w.X) <= 1f && MathF.Abs(w.Y) <= 1f));
        // The Perlin channel is stretched to the range 0 to 1, unlike the white noise above, which
        // runs from -1 to 1.
        Assert.All(perlin, p => Assert.True(p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f));
        // Strong red and strong blue must both occur among the 362 vertices, so the colours are
        // drawn from both ends of the gradient.
        Assert.Contains(colors, c => c.R > 0.9f);
        Assert.Contains(colors, c => c.B > 0.9f);

        // One vertex: no spread to normalise by, so its noise counts as 0 rather than dividing by zero.
        var single = SS_SphereMesh.GetPerlinNoise(5, [new Vector3(0.3f, 0.1f, 0.2f)], 1f);
        Assert.True(float.IsFinite(single[0].X) && float.IsFinite(single[0].Y));

        // The star mesh must carry the very channels built separately above: seed 5, detail 6, the
        // same gradient and a scale of 0.8.
        var stars = SS_SphereMesh.GenerateMeshForStars(5, 6, gradient, 0.8f);
        Assert.Equal(colors, stars.Colors);
        Assert.Equal(white, stars.Uv);
        Assert.Equal(perlin, stars.Uv2);
        Assert.True(stars.Bounds.IsInfinite);
    }
}
