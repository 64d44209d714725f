/*
 * Checks the mesh layouts, vertex limits, shader keywords, noise and motion of three star
 * generators, partly through static mesh builders and partly through components in a headless
 * world. xUnit constructs the class anew for each test case, so m_World is fresh each time and
 * Dispose releases it afterwards. Component tests set properties, call a method or step the host
 * one frame, then read the mesh or material. The Statics collection keeps the class from running
 * in parallel with others in it, which matters because the screen profile is set statically.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Sky;

/// <summary>The flat starfield, the two layouts of the 3D starfield and the procedural lattice.</summary>
[Collection("Statics")]
public sealed class StarfieldTests : IDisposable
{
    private readonly SkyWorld m_World = new(1280, 720, frameTime: 0.01f);

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Three distinct keys let the colour tests tell the corners of a star apart; with a single
    /// colour every star would look uniform.
    /// </summary>
    private static readonly Gradient s_Gradient = new([new(Color.Red, 0f), new(Color.Green, 0.5f), new(Color.Blue, 1f)], []);

    [Theory]
    [InlineData(SS_Starfield2D.Style.Normal, 12672, 4224)]
    [InlineData(SS_Starfield2D.Style.Triangle, 12672, 4224)]
    [InlineData(SS_Starfield2D.Style.Quad, 16896, 8448)]
    public void TheFlatFieldHasTwoStarsACell(SS_Starfield2D.Style style, int vertices, int triangles)
    {
        // 66 × 32 cells of two stars make 4,224 stars: 12,672 vertices with three corners each, or
        // 16,896 vertices and twice the triangles with four.
        var mesh = SS_Starfield2DMesh.GenerateMesh(1, 66, 32, s_Gradient, 0.8f, false, style);
        Assert.Equal((vertices, triangles * 3, "SS_Starfield2DMesh" + triangles), (mesh.VertexCount, mesh.IndexCount, mesh.Name));
        // The counting helpers must agree with the mesh actually built, since they take the same
        // details and style.
        Assert.Equal(SS_Starfield2DMesh.NumOfVertices(66, 32, style), mesh.VertexCount);
        Assert.Equal(SS_Starfield2DMesh.NumOfTriangleIndexes(66, 32, style), mesh.IndexCount);
        int s = style == SS_Starfield2D.Style.Quad ? 4 : 3;
        var v = mesh.Vertices;
        // Every corner of a star sits at its centre; the offsets are in the normals, the same in every cell.
        for (int star = 0; star < v.Length / s; star++)
            for (int q = 1; q < s; q++) Assert.Equal(v[star * s], v[star * s + q]);
        for (int cell = 1; cell < 66 * 32; cell++)
            Assert.Equal(mesh.Normals[..(2 * s)], mesh.Normals[(cell * 2 * s)..((cell + 1) * 2 * s)]);
        // A row is 10 / 32 = 0.3125 high, so the cell's two stars sit a quarter and three quarters
        // up it: -5 + 0.078125 and -5 + 0.234375.
        Assert.Equal(new Vector3(-8.840766f, -4.921875f, 0f), v[0], new Near(1e-4f));
        Assert.Equal(new Vector3(-8.750645f, -4.765625f, 0f), v[s], new Near(1e-4f));
        // The quad's offset is three quarters of the triangle's: 0.18024154 × 0.75 = 0.13518115.
        float g = style == SS_Starfield2D.Style.Quad ? 0.13518115f : 0.18024154f;
        Assert.Equal(new Vector3(g, 0, 0), mesh.Normals[0], new Near(1e-6f));
        Assert.Equal([0, 2, 1], mesh.Triangles[..3]);
        Assert.False(mesh.Bounds.IsInfinite);
        Assert.Equal(mesh.Uv3.Length, mesh.VertexCount);
    }

    [Fact]
    public void TheFlatFieldsDetailsStayWithinTheCap()
    {
        var stars = SkyWorld.Add<SS_Starfield2D>();
        // The style comes first because the limit depends on it: a quad cell takes 8 vertices, the
        // other styles 6.
        stars.style = SS_Starfield2D.Style.Quad;
        stars.detailX = 100;
        stars.detailY = 100;
        Assert.Equal(81, stars.detailY); // 100 × 81 × 8 = 64,800; 82 would give 65,600
        stars.detailY = int.MaxValue;
        Assert.Equal(81, stars.detailY);
        Assert.True(SS_Starfield2DMesh.TooManyVertices(100, 82, SS_Starfield2D.Style.Quad));
        Assert.False(SS_Starfield2DMesh.TooManyVertices(100, 81, SS_Starfield2D.Style.Quad));

        stars.style = SS_Starfield2D.Style.Normal;
        stars.detailY = 32;
        stars.detailX = 66;
        Assert.Equal(66, stars.GetAspectRatioDetailX);
        // A viewport a fiftieth as high makes the view about 89 times as wide as high, which
        // pushes the derived column count up against the limit.
        m_World.Camera.Viewport = new Rect(0, 0, 1, 0.02f);
        stars.detailY = 200;
        int columns = stars.GetAspectRatioDetailX;
        // With 200 rows at 6 vertices a cell, at most 54 columns fit: 54 × 200 × 6 = 64,800.
        Assert.True(columns * stars.detailY * 6 <= 65000);
        // A grid without rows would divide by zero: it keeps one.
        Assert.Equal(2 * 3 * 2, SS_Starfield2DMesh.GenerateMesh(0, 2, 0, null, 0.5f, false, SS_Starfield2D.Style.Normal).VertexCount);
    }

    [Fact]
    public void StyleChangesOnlySwitchKeywordsUntilTheMeshIsBuilt()
    {
        var stars = SkyWorld.Add<SS_Starfield2D>();
        // Turned off so that the mesh uses detailX as set, not a column count derived from the
        // camera.
        stars.matchAspectRatio = false;
        stars.GenerateMesh();
        var material = stars.ValidatedMaterial();
        stars.style = SS_Starfield2D.Style.Quad;
        Assert.Equal(["_STYLE_POLY"], material.Keywords);
        // Still three corners a star, 12,672 vertices; a rebuilt quad mesh would have 16,896.
        // Style and mesh may therefore disagree until GenerateMesh is called.
        Assert.Equal(66 * 32 * 6, stars.MyMesh!.VertexCount);
        stars.style = SS_Starfield2D.Style.Normal;
        Assert.Equal(["_STYLE_NORMAL"], material.Keywords);

        // Uniform colours: one colour for the corners of each star.
        stars.gradient = s_Gradient;
        // Unlike on the box of stars, this setter recolours the existing mesh at once, so the
        // colours are read after it.
        stars.uniformColor = true;
        var colors = stars.MyMesh!.Colors;
        for (int star = 0; star < colors.Length / 3; star++) Assert.True(colors[star * 3] == colors[star * 3 + 1] && colors[star * 3] == colors[star * 3 + 2]);
        stars.uniformColor = false;
        // Here the old array only supplies the star count, which recolouring does not alter; the
        // colours themselves are read from the mesh again.
        Assert.Contains(Enumerable.Range(0, colors.Length / 3), star => stars.MyMesh!.Colors[star * 3] != stars.MyMesh!.Colors[star * 3 + 1]);

        // Channels for another layout than the mesh's are refused, not forced onto it.
        stars.style = SS_Starfield2D.Style.Quad;
        var uv = stars.MyMesh!.Uv;
        stars.SetNoiseToMesh(4);
        // The style now asks for 16,896 entries while the mesh holds 12,672 vertices, so the
        // channel must remain the very same array.
        Assert.Same(uv, stars.MyMesh!.Uv);
    }

    [Fact]
    public void TheFlatFieldScrollsAndWrapsForwardOnly()
    {
        var stars = SkyWorld.Add<SS_Starfield2D>();
        stars.Animate(true, new Vector2(1000, -1000));
        m_World.Host.Step(); // one frame of 0.01 s
        // The offsets are set after the step, so only the explicit Animate call moves them, by
        // 1000 × 0.01 = 10 each way.
        stars.offsetX = 4998f;
        stars.offsetY = -4998f;
        stars.Animate();
        // X reaches 5008, passes the upper limit and restarts at -4999; Y goes from -4998 to -5008
        // and stays there.
        Assert.Equal((-4999f, -5008f), (stars.offsetX, stars.offsetY)); // a negative speed never wraps
        // The shader vector packs the offset in X and Y and the field's bounds in Z and W.
        Assert.Equal(new Vector4(-4999f, -5008f, stars.starfieldBounds.X, stars.starfieldBounds.Y), stars.MyMaterial!.GetVector("_Offset"));

        stars.ParallaxEffect(true, 0.2f);
        stars.Transform.Position = new Vector3(3, -1, 0);
        m_World.Host.Step();
        // Parallax sets the offsets from the object's position, here twice (3, -1), and the
        // scrolled values from before are gone.
        Assert.Equal((6f, -2f), (stars.offsetX, stars.offsetY), new PairNear(1e-5f));
        // The bounds follow the camera: (2 × 5 × 16/9 + 1, 2 × 5 + 1) over the object's scale of 1.
        Assert.Equal(new Vector2(18.777779f, 11f), stars.starfieldBounds, new Near(1e-4f));
    }

    [Fact]
    public void TheFlatFieldsNoiseChannelsAreNormalisedAndDeterministic()
    {
        SS_Starfield2DMesh.GetNoise(3, 10, 5, SS_Starfield2D.Style.Normal, out var uv, out var uv2);
        // Both ends are compared exactly: normalising must reach 0 and 1, not merely stay between
        // them.
        Assert.Equal(0f, uv2.Min(w => w.X));
        Assert.Equal(1f, uv2.Max(w => w.X));
        Assert.All(uv, a => Assert.True(MathF.Abs(a.X) <= 1f && MathF.Abs(a.Y) <= 1f));
        SS_Starfield2DMesh.GetNoise(3, 10, 5, SS_Starfield2D.Style.Normal, out var again, out _);
        Assert.Equal(uv, again);
        // The smallest grid, a cell of two stars, and offsets over vertices that all coincide.
        SS_Starfield2DMesh.GetNoise(3, 1, 1, SS_Starfield2D.Style.Normal, out _, out var two);
        Assert.All(two, w => Assert.True(float.IsFinite(w.X)));
        // One cell of two three-cornered stars, all at the origin: the extent is zero, and
        // dividing by it would give NaN or infinity.
        var vertices = new Vector3[6];
        var offsets = SS_Starfield2DMesh.GetOffsetNoise(3, 1, 1, vertices, 1f, SS_Starfield2D.Style.Normal);
        Assert.All(offsets, w => Assert.True(float.IsFinite(w.X) && float.IsFinite(w.Y)));
    }

    /// <summary>
    /// Triangles: 36 source triangles × detail² stars × 3 corners, so 16 gives 27,648. Detail 0
    /// counts as 1 and gives 108, and 30 is held at 24, giving 62,208. Quads follow another rule: 6
    /// faces of 35 × 35 stars × 4 corners make 29,400 at detail 16, and 52 × 52 a face make 64,896
    /// at 24.
    /// </summary>
    [Theory]
    [InlineData(SS_Starfield3D.Style.Normal, 16, 27648)]
    [InlineData(SS_Starfield3D.Style.Quad, 16, 29400)]
    [InlineData(SS_Starfield3D.Style.Normal, 0, 108)]
    [InlineData(SS_Starfield3D.Style.Normal, 30, 62208)]
    [InlineData(SS_Starfield3D.Style.Quad, 24, 64896)]
    public void TheBoxOfStarsHasDetailSquaredStarsASourceTriangle(SS_Starfield3D.Style style, int detail, int vertices)
    {
        var stars = SkyWorld.Add<SS_Starfield3D>();
        stars.detail = detail;
        // Switching to quads builds the mesh within the setter, so only the three-cornered case
        // needs an explicit GenerateMesh.
        if (style == SS_Starfield3D.Style.Quad) stars.style = style;
        else stars.GenerateMesh();
        var mesh = stars.MyMesh!;
        int corners = style == SS_Starfield3D.Style.Quad ? 4 : 3;
        // A quad has two triangles for its four vertices, hence half the vertex count; otherwise
        // it is one triangle for three.
        int triangles = style == SS_Starfield3D.Style.Quad ? vertices / 2 : vertices / 3;
        Assert.Equal((vertices, triangles * 3, "SS_SphereMesh" + triangles), (mesh.VertexCount, mesh.IndexCount, mesh.Name));
        Assert.True(mesh.Bounds.IsInfinite);
        // Position minus normal is the star's centre, the same for all its corners.
        for (int i = 0; i < vertices; i += corners)
            for (int q = 1; q < corners; q++) Assert.Equal(mesh.Vertices[i] - mesh.Normals[i], mesh.Vertices[i + q] - mesh.Normals[i + q], new Near(1e-5f));
    }

    [Fact]
    public void TheFirstStarsOfEachLayoutSitWhereTheFacesPutThem()
    {
        SS_Starfield3DMesh.GenerateMesh(16, out var v, out var t, out var n);
        Assert.Equal(new Vector3(0, 0, 1.75f), v[0]); // the first source triangle's tip, exactly on the face centre
        Assert.Equal(new Vector3(0.09375f, -0.05412659f, 1.75f), v[1], new Near(1e-6f));
        Assert.Equal(new Vector3(0.09375f, 0.05412659f, 1.75f), v[2], new Near(1e-6f));
        // The centre is v[0] - n[0] = (0.0625, 0, 1.75), and all three corners lie 0.0625 = 1/16
        // from it, at detail 16.
        Assert.Equal(new Vector3(-0.0625f, 0, 0), n[0], new Near(1e-6f));
        Assert.Equal([0, 1, 2, 3, 4, 5], t[..6]);

        SS_Starfield3DMeshQuad.GenerateMesh(16, out var q, out var qt, out var qn);
        Assert.Equal(new Vector3(1, -1, 1), q[0]);
        // With 35 stars along a face of width 2, the step is 2 / 35 = 0.05714286. The normal below
        // is half of that on each axis, pointing from the star's centre to its corner.
        Assert.Equal(new Vector3(1, -0.94285715f, 1), q[1], new Near(1e-6f));
        Assert.Equal(new Vector3(0.94285715f, -1, 1), q[2], new Near(1e-6f));
        Assert.Equal(new Vector3(0.028571429f, -0.028571429f, 0), qn[0], new Near(1e-6f));
        // The two triangles share the edge between corners 1 and 2.
        Assert.Equal([0, 1, 2, 1, 3, 2], qt[..6]);
    }

    [Fact]
    public void StyleAndColourSettersOfTheBoxOfStars()
    {
        var stars = SkyWorld.Add<SS_Starfield3D>();
        stars.gradient = s_Gradient;
        stars.GenerateMesh();
        var material = stars.ValidatedMaterial();
        var normalMesh = stars.MyMesh;
        stars.style = SS_Starfield3D.Style.Triangle;
        // Normal and Triangle both use three corners, so only the keyword changes and the mesh
        // object is kept; going to or from Quad changes the corner count and needs a new mesh.
        Assert.Same(normalMesh, stars.MyMesh);
        Assert.Equal(["_STYLE_POLY"], material.Keywords);
        stars.style = SS_Starfield3D.Style.Quad;
        Assert.NotSame(normalMesh, stars.MyMesh);
        var quadMesh = stars.MyMesh;
        stars.style = SS_Starfield3D.Style.Triangle;
        Assert.NotSame(quadMesh, stars.MyMesh);

        var colors = stars.MyMesh!.Colors;
        stars.uniformColor = true;
        Assert.True(material.IsKeywordEnabled("_UNIFORM_ON"));
        // The setter only flips the keyword here; the colour array stays as it was until SetColors
        // is called.
        Assert.Same(colors, stars.MyMesh!.Colors);
        stars.SetColors();
        var uniform = stars.MyMesh!.Colors;
        for (int i = 0; i < uniform.Length; i += 3) Assert.True(uniform[i] == uniform[i + 1] && uniform[i] == uniform[i + 2]);

        var uv = stars.MyMesh.Uv;
        stars.SetNoise(8);
        Assert.NotEqual(uv, stars.MyMesh.Uv);
        // The expected channel is recomputed from the mesh's own vertices; 0.8 has to match what
        // the component passes by default.
        Assert.Equal(SS_Starfield3DMesh.GetPerlinNoise(8, stars.MyMesh.Vertices, 0.8f), stars.MyMesh.Uv2);
        // One star: the normalised product has no spread and counts as 0.
        Assert.All(SS_Starfield3DMesh.GetNoise(8, 3), w => Assert.Equal(0f, w.X));
        // Four corners at one point are a single quad star without extent, which must still give
        // finite noise.
        Assert.All(SS_Starfield3DMeshQuad.GetPerlinNoise(8, new Vector3[4], 1f), w => Assert.True(float.IsFinite(w.X)));
    }

    [Fact]
    public void TheProceduralLatticeIsOnePointACellAndHidesWhenTransparent()
    {
        var mesh = SS_Starfield3DProceduralMesh.GenerateMesh(12, 4);
        // Size 4 gives 5 points an edge, 5³ = 125, with X running fastest from -2 to 2. Each point
        // has three indices, all naming itself, so point 7 fills entries 21 to 23.
        Assert.Equal((125, 375, "SS_Starfield3DProceduralMesh125"), (mesh.VertexCount, mesh.IndexCount, mesh.Name));
        Assert.Equal(new Vector3(-2), mesh.Vertices[0]);
        Assert.Equal(new Vector3(-1, -2, -2), mesh.Vertices[1]);
        Assert.Equal(new Vector3(2), mesh.Vertices[^1]);
        Assert.Equal([7, 7, 7], mesh.Triangles[21..24]);
        Assert.True(mesh.Bounds.IsInfinite);
        // The lattice is capped at 40 points an edge, 40³ = 64,000, and a negative size still
        // leaves one point.
        Assert.Equal(64000, SS_Starfield3DProceduralMesh.GenerateMesh(0, 50).VertexCount);
        Assert.Equal(1, SS_Starfield3DProceduralMesh.GenerateMesh(0, -3).VertexCount);

        var stars = SkyWorld.Add<SS_Starfield3DProcedural>();
        // These settings must precede the first step: that frame builds the mesh, hides the
        // renderer at opacity 0 and turns the object back to identity.
        stars.generateMeshOnStart = true;
        stars.opacity = 0f;
        stars.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        m_World.Host.Step();
        Assert.False(stars.MeshR!.Enabled);
        Assert.Equal(Quaternion.Identity, stars.Transform.Rotation);
        Assert.Equal(125, stars.MyMesh!.VertexCount);
        stars.opacity = 0.5f;
        // Visibility is worked out again by this call, without waiting for another frame.
        stars.SetShaderData();
        Assert.True(stars.MeshR!.Enabled);

        var material = stars.MyMaterial!;
        SS_Starfield3DProceduralMesh.GetPositionOffsets(stars.seed, out var o1, out var o2, out var o3);
        // The offsets follow from the seed alone, so computing them again must match what the
        // component gave the material.
        Assert.Equal((o1, o2, o3), (material.GetVector("_Offset1"), material.GetVector("_Offset2"), material.GetVector("_Offset3")));
        Assert.True(o1 != o2 && Math.Abs(o3.W) <= 50f);
        Assert.NotNull(material.GetTexture("_Gradient"));
        stars.CameraSpace = true;
        Assert.True(material.IsKeywordEnabled("_CAMERASPACE_ON"));
        Assert.Equal((5f, 0.9f), (material.GetFloat("_Scale"), material.GetFloat("_SizeNoise")));
    }

    /// <summary>
    /// Compares by distance, not by component. Values within a tolerance cannot have matching
    /// hashes of their own, so the hash is constant.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>, IEqualityComparer<Vector2>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Applies the tolerance to each member of the pair separately.
    /// </summary>
    private sealed class PairNear(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;
        public int GetHashCode((float, float) v) => 0;
    }
}
