/*
 * Checks the geometry and motion of the noise and star tunnels, from ring placement and length
 * limits to seeded offsets and bounds. Tests of pure geometry call the static mesh builders, while
 * the others add a component to a world whose frames last 0.2 s. Generated meshes are read back
 * through MyMesh, and per-frame effects appear after the host is stepped or Animate is called.
 * Each test case gets its own world, which Dispose releases.
 */
using System.Numerics;
using Platform;

namespace Orvex.Client.Tests.World.Sky;

/// <summary>The two warp tunnels and the ring tube they are built on.</summary>
[Collection("Statics")]
public sealed class WarpTests : IDisposable
{
    private readonly SkyWorld m_World = new(frameTime: 0.2f);

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void TheDefaultNoiseTunnelSpansAHundredUnitsCentred()
    {
        var warp = SkyWorld.Add<SS_Noise3DWarp>();
        warp.GenerateMesh();
        var mesh = warp.MyMesh!;
        // n = 50: a chord of 2 sin(π/50), 797 segments, 798 rings.
        Assert.Equal((39900, 797 * 50 * 6, "SS_Noise3DWarpMesh79700"), (mesh.VertexCount, mesh.IndexCount, mesh.Name));
        // The property keeps the requested 100; the tube itself is 797 whole chords of 0.12558
        // long, 100.088, so its centred ends lie at ±50.044.
        Assert.Equal(100f, warp.distance);
        var v = mesh.Vertices;
        Assert.Equal(1f, v[0].X);
        Assert.Equal(-50.04404f, v[0].Z, 3);
        // Points are 360 / 50 = 7.2° apart on a circle of radius 1: the cosine and sine of 7.2°.
        Assert.Equal(new Vector2(0.9921147f, 0.12533323f), new Vector2(v[1].X, v[1].Y));
        // The second ring is turned half a step.
        Assert.Equal(new Vector3(0.9980267f, 0.06279052f, -49.91846f), v[50], new Near(1e-3f));
        Assert.Equal(50.04404f, v[^1].Z, 2);
        Assert.False(mesh.Bounds.IsInfinite);
        Assert.Equal(100.088f, mesh.Bounds.Size.Z, 1);

        warp.centerMesh = false;
        warp.GenerateMesh();
        // Uncentred, the tube starts at a fixed Z of -1 instead of half its length back.
        Assert.Equal(-1f, warp.MyMesh!.Vertices[0].Z);
    }

    [Fact]
    public void ALongTunnelOfDenseRingsIsShortenedUntilItFits()
    {
        float c = 2f * MathF.Sin(MathF.PI / 1000f);
        float d = SS_Noise3DWarpMesh.ValidateDistance(1000, 100f);
        // At 1000 points the chord is about 0.00628, so 65 segments fit. A length near 0.4 takes
        // 64 of them, while 0.5 would take 80.
        Assert.True(1000 * MathF.Ceiling(d / c) <= 65000);
        Assert.True(1000 * MathF.Ceiling((d + 0.1f) / c) > 65000); // one step less would not fit
        Assert.Equal(12.5f, SS_Noise3DWarpMesh.ValidateDistance(50, 12.5f));
        // So long that a step of 0.1 no longer changes it: it still ends, at the longest tube that fits.
        float far = SS_Noise3DWarpMesh.ValidateDistance(1000, 3e9f);
        // Floats near 3e9 are 256 apart, so subtracting 0.1 is lost in rounding and a plain
        // countdown would never end.
        Assert.True(1000 * MathF.Ceiling(far / c) <= 65000 && far > 0.3f);
    }

    [Fact]
    public void TheSmallestTubeHasTwoRingsTurnedAgainstEachOther()
    {
        var mesh = SS_Noise3DWarpMesh.GenerateMesh(4, 1.2f, true);
        // The chord of a four-point ring is 1.414, so a length of 1.2 rounds up to one segment: 2
        // rings × 4 points, and 4 × 6 indices.
        Assert.Equal((8, 24), (mesh.VertexCount, mesh.IndexCount));
        var v = mesh.Vertices;
        // Half of the 90° step between points.
        Assert.Equal(45f, MathF.Atan2(v[4].Y, v[4].X) * 180f / MathF.PI, 3);
        Assert.Equal([1, 0, 4, 4, 5, 1], mesh.Triangles[..6]);
        Assert.Equal([0, 3, 7, 7, 4, 0], mesh.Triangles[^6..]); // the last point joins back to the first
        // Details past any reasonable mesh are refused plainly, not by an overflowing array.
        Assert.Throws<ArgumentOutOfRangeException>(() => SS_Starfield3DWarpMesh.GenerateMesh(1, 100_000, 100_000, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => SS_Noise2DMesh.GenerateMesh(255, int.MaxValue));
        // 40,000 × 40,000 cells × 8 corners is 12.8 billion, beyond an int, so a wrapped product
        // must not pass as a small size.
        Assert.Throws<ArgumentOutOfRangeException>(() => SS_Starfield2DMesh.GenerateMesh(0, 40_000, 40_000, null, 0f, false, SS_Starfield2D.Style.Quad));
        // A ring needs two points for its chord: fewer are taken as two.
        Assert.Equal(SS_Noise3DWarpMesh.GenerateMesh(2, 3f, true).Vertices, SS_Noise3DWarpMesh.GenerateMesh(1, 3f, true).Vertices);
        // Zero points count as two and one segment has two rings, hence four vertices; a null
        // gradient is accepted.
        Assert.Equal(2 * 2, SS_Starfield3DWarpMesh.GenerateMesh(1, 0, 1, null).VertexCount);
    }

    [Fact]
    public void TheNoiseOffsetsDriftEachFrameAndASeedSetsThem()
    {
        var warp = SkyWorld.Add<SS_Noise3DWarp>();
        // Both frames move the offsets: 0.4 s at speeds of 1, -1 and 3 gives (0.4, -0.4, 1.2).
        m_World.Host.Step(2);
        // Two frames of 0.2 s.
        Assert.Equal(new Vector3(0.4f, -0.4f, 1.2f), warp.offset1, new Near(1e-5f));
        Assert.Equal(new Vector4(warp.offset2, 0f), warp.MyMaterial!.GetVector("_OffsetVector2"));
        Assert.Equal(1f, warp.MyMaterial!.GetFloat("_Opacity"));
        Assert.Equal(10f, warp.MyMaterial!.GetFloat("_Blackout"));
        Assert.Equal((128, 1), (warp.MyMaterial!.GetTexture("_Gradient")!.Width, warp.MyMaterial!.GetTexture("_Gradient")!.Height));

        // Seeding must leave the shared random generator where it was, so its state is compared
        // around SetSeed.
        GlobalRandom.InitState(5);
        var before = GlobalRandom.State;
        warp.SetSeed(3);
        Assert.Equal(before, GlobalRandom.State);
        var first = warp.offset1;
        Assert.InRange(first.X, -5000f, 0f);
        warp.SetSeed(3);
        Assert.Equal(first, warp.offset1);
    }

    [Fact]
    public void TheStarTunnelAdvancesAndWrapsItsOffset()
    {
        var stars = SkyWorld.Add<SS_Starfield3DWarp>();
        // Animation is off during the step, which only supplies the frame time; the explicit
        // Animate call below then makes the single move.
        stars.animate = false;
        m_World.Host.Step(); // a frame of 0.2 s
        stars.animate = true;
        stars.offset = 998.5f;
        stars.Animate();
        Assert.Equal(0.5f, stars.offset, 3); // 998.5 + 0.2 × 5 = 999.5, past 999
        stars.animate = false;
        stars.Animate();
        Assert.Equal(0.5f, stars.offset, 3);
    }

    [Fact]
    public void TheStarTunnelsBoundsAreAsDeepAsTheMaterialSays()
    {
        var stars = SkyWorld.Add<SS_Starfield3DWarp>();
        // Without a mesh, new noise and colours change nothing.
        stars.SetNoise();
        stars.SetColors();
        Assert.Null(stars.MyMesh);

        stars.seed = 9;
        stars.GenerateMesh();
        var mesh = stars.MyMesh!;
        Assert.Equal((2550, 5000 * 3, "SS_Starfield3DWarpMesh5000"), (mesh.VertexCount, mesh.IndexCount, mesh.Name));
        // 50 segments of 0.12558 make the mesh 6.28 deep, centred, so it starts at -3.14.
        Assert.Equal(-3.1395259f, mesh.Vertices[0].Z, 4);
        m_World.Host.Step();
        // After a frame the bounds are 20 deep, well beyond the mesh's own 6.28. Y is taken from
        // the bounds themselves, so only X and Z are pinned.
        Assert.Equal(new Vector3(2f, mesh.Bounds.Size.Y, 20f), mesh.Bounds.Size, new Near(1e-3f));
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);

        var uv = mesh.Uv;
        stars.SetNoise(10);
        // SetNoise writes into the existing mesh: the reference taken before the call shows the
        // new channel.
        Assert.NotEqual(uv, mesh.Uv);
        Assert.All(mesh.Uv, w => Assert.True(w.X is >= 0f and <= 1f && w.Y is >= 0f and <= 1f));
        stars.SetColors(9);
        Assert.All(mesh.Colors, c => Assert.Equal(Color.White, c)); // the default gradient is white
    }

    /// <summary>
    /// Tolerance is a distance, and the constant hash keeps nearly equal vectors from being told
    /// apart by their hashes.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>, IEqualityComparer<Vector2>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
        public int GetHashCode(Vector2 v) => 0;
    }
}
