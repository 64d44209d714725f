/*
 * Builds the mesh of each sky generator at a fixed seed and compares it with a table of recorded
 * results. The theory takes a row, calls Build to add the matching component and generate its
 * mesh, and checks counts, name, bounds and one vertex. It then builds the same kind again for an
 * exact comparison of the channels, and with another seed to see that the random channels change.
 * The shared GlobalRandom state is read around the first build, which has to leave it untouched.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Sky;

/// <summary>Every generator at a fixed seed: counts, names, bounds and known vertices, the same mesh for the same seed, and the shared random sequence left as it was.</summary>
[Collection("Statics")]
public sealed class GeneratorTableTests : IDisposable
{
    /// <summary>
    /// The flat grids take their columns from the camera's shape, so the table's counts for them
    /// hold only at this 16:9 size.
    /// </summary>
    private readonly SkyWorld m_World = new(1280, 720);

    public void Dispose() => m_World.Dispose();

    private static readonly Gradient s_Gradient = new([new(Color.Red, 0f), new(Color.Blue, 1f)], []);

    // Each generator with its defaults (and the gradient above), built through the component.
    private static Mesh Build(string kind, int seed)
    {
        // A kind not named here falls through to the procedural starfield, so a misspelt table row
        // shows up as wrong counts.
        SS_AGenerator g = kind switch
        {
            "Noise2D" => SkyWorld.Add<SS_Noise2D>(),
            "Noise3D" => SkyWorld.Add<SS_Noise3D>(),
            "Noise3DWarp" => SkyWorld.Add<SS_Noise3DWarp>(),
            "Starfield3DWarp" => SkyWorld.Add<SS_Starfield3DWarp>(),
            "Starfield2D" => SkyWorld.Add<SS_Starfield2D>(),
            "Starfield3D" => SkyWorld.Add<SS_Starfield3D>(),
            "Starfield3DQuad" => SkyWorld.Add<SS_Starfield3D>(),
            _ => SkyWorld.Add<SS_Starfield3DProcedural>(),
        };
        if (g is SS_AGeneratorStarfield starfield) starfield.gradient = s_Gradient;
        if (g is SS_Starfield2D flat) flat.gradient = s_Gradient;
        // The quad row uses the same component as Starfield3D, and its style has to be set before
        // the mesh is generated.
        if (kind == "Starfield3DQuad") ((SS_Starfield3D)g).style = SS_Starfield3D.Style.Quad;
        g.GenerateMesh(seed);
        return g.MyMesh!;
    }

    /// <summary>
    /// The values are kind, vertices, triangles, mesh name, infinite bounds, then a vertex index
    /// and its x, y and z. The names end in the triangle count. For Noise2D, 66 × 32 points make
    /// 2112 vertices and 65 × 31 cells of two triangles make 4030.
    /// </summary>
    public static TheoryData<string, int, int, string, bool, int, float, float, float> Table => new()
    {
        { "Noise2D", 2112, 4030, "SS_Noise2DMesh4030", false, 0, -9.430755f, -5.109781f, 0f },
        { "Noise3D", 10242, 20480, "SS_SphereMesh20480", true, 0, -0.5257311f, 0.8506508f, 0f },
        { "Noise3DWarp", 39900, 79700, "SS_Noise3DWarpMesh79700", false, 1, 0.9921147f, 0.12533323f, -50.04404f },
        { "Starfield3DWarp", 2550, 5000, "SS_Starfield3DWarpMesh5000", false, 0, 1f, 0f, -3.139526f },
        { "Starfield2D", 12672, 4224, "SS_Starfield2DMesh4224", false, 3, -8.750645f, -4.765625f, 0f },
        { "Starfield3D", 27648, 9216, "SS_SphereMesh9216", true, 0, 0f, 0f, 1.75f },
        { "Starfield3DQuad", 29400, 14700, "SS_SphereMesh14700", true, 0, 1f, -1f, 1f },
        { "Starfield3DProcedural", 125, 125, "SS_Starfield3DProceduralMesh125", true, 124, 2f, 2f, 2f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachGeneratorBuildsItsKnownMeshTheSameWayEveryTime(string kind, int vertices, int triangles, string name, bool infinite, int at, float x, float y, float z)
    {
        GlobalRandom.InitState(2024);
        var before = GlobalRandom.State;
        var mesh = Build(kind, 17);
        Assert.Equal(before, GlobalRandom.State);
        Assert.Equal((vertices, triangles * 3, name), (mesh.VertexCount, mesh.IndexCount, mesh.Name));
        Assert.Equal(infinite, mesh.Bounds.IsInfinite);
        // The infinite bounds have a huge but finite size, while the other meshes must have bounds
        // that fit their vertices.
        if (infinite) Assert.Equal(new Vector3(3.4028233e18f), mesh.Bounds.Size);
        else Assert.Equal(Bounds.Of(mesh.Vertices), mesh.Bounds);
        var v = mesh.Vertices[at];
        Assert.True(Vector3.Distance(new Vector3(x, y, z), v) < 1e-3f, $"vertex {at} is {v}");
        Assert.True(vertices <= 65000);

        var again = Build(kind, 17);
        Assert.Equal(mesh.Vertices, again.Vertices);
        Assert.Equal(mesh.Triangles, again.Triangles);
        Assert.Equal(mesh.Normals, again.Normals);
        Assert.Equal(mesh.Colors, again.Colors);
        for (int c = 0; c < 3; c++) Assert.Equal(mesh.GetUvs(c), again.GetUvs(c));
        // A mesh with neither colours nor first UVs has nothing here that a seed could change. For
        // the rest, a difference in either channel is enough.
        if (mesh.Colors.Length > 0 || mesh.Uv.Length > 0)
        {
            var other = Build(kind, 18);
            Assert.True(!mesh.Colors.SequenceEqual(other.Colors) || !mesh.Uv.SequenceEqual(other.Uv), "another seed gives other channels");
        }
    }
}
