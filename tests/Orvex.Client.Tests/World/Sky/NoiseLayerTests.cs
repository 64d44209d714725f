/*
 * Checks the flat and the spherical noise generators: the keywords and values they send to their
 * materials, the offsets a seed gives, and the meshes they build. The material tests need no
 * frame, because setting a mode or a seed and calling SetShaderData all act at once. The grid
 * tests change the camera or the detail fields and then read back the columns, rows and vertex
 * counts. SS_Noise2DMesh is also called directly with tiny grids, whose vertices can be checked by
 * hand.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Sky;

/// <summary>The flat and the spherical noise layers: modes, seeds, the grid fitted to the camera and its mesh.</summary>
[Collection("Statics")]
public sealed class NoiseLayerTests : IDisposable
{
    private readonly SkyWorld m_World = new(1280, 720);

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void ModesSwitchTheirKeywordsAndOnlyTheDoubleFogSendsTheSecondColour()
    {
        var flat = SkyWorld.Add<SS_Noise2D>();
        var sphere = SkyWorld.Add<SS_Noise3D>();
        foreach (var material in new[] { flat.MyMaterial!, sphere.MyMaterial! })
            Assert.Equal(["_MODE_FOG_DOUBLE"], material.Keywords);
        // The flat layer changes mode by assignment and the sphere by a method. Either way the old
        // keyword must go off as the new one comes on, with no SetShaderData between.
        flat.mode = SS_Noise2D.Mode.Fog;
        sphere.SetMode(SS_Noise3D.Mode.Fog);
        foreach (var material in new[] { flat.MyMaterial!, sphere.MyMaterial! })
            Assert.Equal(["_MODE_FOG"], material.Keywords);

        flat.SetShaderData();
        sphere.SetShaderData();
        // In the single fog mode the flat layer leaves the second colour unwritten, while the
        // sphere still sends its own.
        Assert.False(flat.MyMaterial!.Colors.ContainsKey("_Color2"));
        Assert.Equal(new Color(0f, 0.2f, 0.8f, 1f), sphere.MyMaterial!.GetColor("_Color2"));
        Assert.Equal(new Color(0f, 0.5f, 1f, 1f), flat.MyMaterial!.Color); // "_Color" is the material's own colour
        Assert.Equal((0.9f, 0.5f, 3f), (flat.MyMaterial!.GetFloat("_Opacity"), flat.MyMaterial!.GetFloat("_WarpX"), flat.MyMaterial!.GetFloat("_Reach")));
        Assert.Equal((0.5f, 2f, 0.5f), (sphere.MyMaterial!.GetFloat("_Scale"), sphere.MyMaterial!.GetFloat("_Reach"), sphere.MyMaterial!.GetFloat("_Brightness")));
    }

    [Fact]
    public void SeedsGiveTheSameOffsetsAndLeaveTheSharedSequenceAsItWas()
    {
        var flat = SkyWorld.Add<SS_Noise2D>();
        var sphere = SkyWorld.Add<SS_Noise3D>();
        GlobalRandom.InitState(1234);
        var before = GlobalRandom.State;
        flat.SetSeed(77);
        sphere.SetSeed(77);
        Assert.Equal(before, GlobalRandom.State);

        GlobalRandom.InitState(77);
        // Arguments are evaluated from left to right, so the four draws fill X, Y, Z and W in the
        // order the generator has to follow.
        var expected = new Vector4(GlobalRandom.Range(-1000f, 1000f), GlobalRandom.Range(-1000f, 1000f), GlobalRandom.Range(-1000f, 1000f), GlobalRandom.Range(-1000f, 1000f));
        Assert.Equal(expected, flat.MyMaterial!.GetVector("_OffsetSeed"));
        Assert.Equal(new Vector4(expected.X, expected.Y, expected.Z, 0f), sphere.MyMaterial!.GetVector("_OffsetSeed"));
        // The sphere's second offset continues the same sequence: its X is the fourth draw,
        // already held in expected.W, and the two calls here take the fifth and sixth.
        Assert.Equal(new Vector4(expected.W, GlobalRandom.Range(-1000f, 1000f), GlobalRandom.Range(-1000f, 1000f), 0f), sphere.MyMaterial!.GetVector("_OffsetSeed2"));

        var again = flat.MyMaterial!.GetVector("_OffsetSeed");
        flat.SetSeed(78);
        Assert.NotEqual(again, flat.MyMaterial!.GetVector("_OffsetSeed"));
        flat.SetSeed(77);
        Assert.Equal(again, flat.MyMaterial!.GetVector("_OffsetSeed"));
    }

    [Fact]
    public void TheGridFitsTheCameraAndStaysWithinTheCap()
    {
        var flat = SkyWorld.Add<SS_Noise2D>();
        // 16:9: 32 rows take round(32 × 2.0528) = 66 columns.
        Assert.Equal(66, flat.GetAspectRatioDetailX);
        flat.GenerateMesh();
        // Each of the 65 × 31 cells between the points has two triangles, so six indices.
        Assert.Equal((66 * 32, 65 * 31 * 6), (flat.MyMesh!.VertexCount, flat.MyMesh.IndexCount));

        // A very wide view: rows come down one at a time until rows × columns fit in 65,000.
        m_World.Camera.Viewport = new Rect(0, 0, 1, 0.01f);
        flat.detailY = 400;
        int columns = flat.GetAspectRatioDetailX;
        // The rows must have come down from 400 to 17 by now: 17 × 3490 = 59,330 fits.
        Assert.True(flat.detailY * columns <= 65000);
        float r = m_World.Camera.Aspect / 0.8660254f;
        // One more row would not fit, as 18 rows need 3696 columns, or 66,528 points. The result
        // is therefore the largest grid allowed.
        Assert.True((flat.detailY + 1) * (int)MathF.Ceiling(r * (flat.detailY + 1)) > 65000);
        Assert.Equal((int)MathF.Ceiling(r * flat.detailY), columns);

        // Without fitting, the columns are first lowered to 255 and stay there.
        flat.matchAspectRatio = false;
        flat.detailX = 300;
        flat.detailY = 4;
        flat.GenerateMesh();
        // 300 × 4 is only 1200 points, so the limit of 255 columns applies on its own, apart from
        // the limit on the total. The lowered value is written back to detailX.
        Assert.Equal((255, 255 * 4), (flat.detailX, flat.MyMesh!.VertexCount));
    }

    [Fact]
    public void TheGridOfTwoByTwoHasItsOddColumnHalfARowLower()
    {
        var mesh = SS_Noise2DMesh.GenerateMesh(2, 2);
        Assert.Equal("SS_Noise2DMesh2", mesh.Name);
        // Vertices run row by row. Rows are 22 apart, from -5.5 to 16.5, and the second column
        // sits 11 lower.
        Assert.Equal([new(-9.526279f, -5.5f, 0), new(9.526279f, -16.5f, 0), new(-9.526279f, 16.5f, 0), new(9.526279f, 5.5f, 0)], mesh.Vertices);
        Assert.Equal([3, 0, 2, 0, 3, 1], mesh.Triangles);
        // The second argument is the half size: the points reach 9.526279 and 16.5 either side of
        // the centre.
        Assert.Equal(new Bounds(new Vector3(0, 0, 0), new Vector3(9.526279f, 16.5f, 0)), mesh.Bounds);
        // One row or column would divide by zero: the grid keeps two of each.
        Assert.Equal(4, SS_Noise2DMesh.GenerateMesh(1, 0).VertexCount);
        Assert.Equal(6, SS_Noise2DMesh.GenerateMesh(3, -5).VertexCount);
    }

    [Fact]
    public void TheSphericalLayerBuildsItsSphereOnRequest()
    {
        var sphere = SkyWorld.Add<SS_Noise3D>();
        m_World.Host.Step();
        // Unlike the flat skies, the sphere does not build a mesh on start.
        Assert.Null(sphere.MyMesh);
        sphere.detail = 3;
        sphere.GenerateMesh();
        // Detail 3 gives 20 × 9 = 180 triangles and 10 × 9 + 2 = 92 vertices.
        Assert.Equal(("SS_SphereMesh180", 92), (sphere.MyMesh!.Name, sphere.MyMesh.VertexCount));
        m_World.Host.Step();
        Assert.Contains(m_World.Host.Backend.MeshCalls, c => ReferenceEquals(c.Source, sphere.MyMesh) && c.Material!.Shader.Name == "_TS/SS/Noise 3D");
    }
}
