/*
 * Checks how mesh JSON is validated by MeshReader.Parse and then turned into a mesh by Build. A
 * small quad serves both as the good example and as the seed for random damage. The refusal tests
 * call Parse alone, so sizes, indices and the vertex limit must be checked there, before any mesh
 * is built.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Assets;

/// <summary>Mesh assets: channels, sub-meshes, the checks on sizes and indices, and damaged input.</summary>
public sealed class MeshReaderTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// A unit square at z = 0, with three numbers a vertex for positions, two for uv and four for
    /// colors. The first two corners are red and the last two green. Its two triangles share the
    /// diagonal from 0 to 2, and each is a sub-mesh.
    /// </summary>
    private const string c_Quad = """
        {"vertices":[0,0,0, 0,1,0, 1,1,0, 1,0,0],
         "uv":[0,0, 0,1, 1,1, 1,0],
         "colors":[1,0,0,1, 1,0,0,1, 0,1,0,1, 0,1,0,1],
         "subMeshes":[[0,1,2],[0,2,3]]}
        """;

    [Fact]
    public void AMeshAssetBuildsAMeshWithItsChannelsSubMeshesAndBounds()
    {
        var mesh = MeshReader.Build(MeshReader.Parse(Encoding.UTF8.GetBytes(c_Quad)), "quad");
        Assert.Equal(("quad", 4, 2), (mesh.Name, mesh.VertexCount, mesh.SubMeshCount));
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        Assert.Equal(new Vector2(1, 1), mesh.Uv[2]);
        Assert.Equal(new Color(0, 1, 0, 1), mesh.Colors[3]);
        // The asset states no bounds, so they come from the corners (0, 0, 0) to (1, 1, 0), whose
        // middle is (0.5, 0.5, 0).
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
        // A flat triangles list becomes a single sub-mesh, and a channel left out is empty rather
        // than null.
        var single = MeshReader.Parse("""{"vertices":[0,0,0,1,0,0,0,1,0],"triangles":[0,1,2]}"""u8);
        Assert.Equal([[0, 1, 2]], single.SubMeshes);
        Assert.Empty(single.Normals);
    }

    /// <summary>
    /// Among the cases: two uv pairs for one vertex, index 3 where the highest is 2, a triangle of
    /// two indices, and 1e39, which is beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("""[]""")]
    [InlineData("""{"uv":[]}""")]
    [InlineData("""{"vertices":[0,0]}""")]
    [InlineData("""{"vertices":[0,0,0],"uv":[0,0,1,1]}""")]
    [InlineData("""{"vertices":[0,0,0,1,0,0,0,1,0],"triangles":[0,1,3]}""")]
    [InlineData("""{"vertices":[0,0,0,1,0,0,0,1,0],"triangles":[0,1]}""")]
    [InlineData("""{"vertices":[0,0,0,1,0,0,0,1,0],"triangles":[0,1,-1]}""")]
    [InlineData("""{"vertices":[0,0,"x"]}""")]
    [InlineData("""{"vertices":[0,0,1e39]}""")]
    [InlineData("""{"vertices":[0,0,0],"subMeshes":[]}""")]
    public void MisshapenAssetsAreRefused(string json) =>
        Assert.Throws<InvalidDataException>(() => MeshReader.Parse(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void TooManyVerticesAreRefusedBeforeTheyAreRead()
    {
        // Exactly one vertex over the limit. The count is still a multiple of three, so the
        // refusal cannot come from an incomplete vertex.
        var json = "{\"vertices\":[" + string.Join(',', Enumerable.Repeat("0", MeshReader.MaxVertices * 3 + 3)) + "]}";
        var e = Assert.Throws<InvalidDataException>(() => MeshReader.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains("at most", e.Message);
    }

    [Fact]
    public void DamagedAssetsParseOrFailCleanly()
    {
        var random = new Random(77);
        var original = Encoding.UTF8.GetBytes(c_Quad);
        for (int round = 0; round < 500; round++)
        {
            var data = (byte[])original.Clone();
            for (int n = random.Next(1, 6); n > 0; n--) data[random.Next(data.Length)] = (byte)random.Next(32, 127);
            if (random.Next(3) == 0) data = data[..random.Next(data.Length)];
            try
            {
                // Build gets whatever Parse accepted, so an index or channel length that slips
                // past Parse would show up here as an unexpected exception.
                var parsed = MeshReader.Parse(data);
                MeshReader.Build(parsed, "fuzz");
            }
            catch (InvalidDataException) { }
            catch (JsonException) { }
        }
    }
}
