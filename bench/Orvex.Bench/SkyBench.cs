using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform;

namespace Orvex.Bench;

/// <summary>
/// Rebuilding the largest sky meshes: the sphere at detail 80 (64,002 vertices) with the cell index
/// that finds shared border vertices, the same sphere with the full scan of every earlier vertex, and
/// the 3D starfield at detail 24 (62,208 vertices, with colours and both noise channels). Target: a
/// rebuild under 100 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public class SkyBench
{
    private static readonly Gradient s_Gradient = new([new(Color.Red, 0f), new(Color.White, 0.5f), new(Color.Blue, 1f)], []);

    private static readonly Vector3[] s_Corners =
    [
        new(-1, 1.618034f, 0), new(1, 1.618034f, 0), new(-1, -1.618034f, 0), new(1, -1.618034f, 0),
        new(0, -1, 1.618034f), new(0, 1, 1.618034f), new(0, -1, -1.618034f), new(0, 1, -1.618034f),
        new(1.618034f, 0, -1), new(1.618034f, 0, 1), new(-1.618034f, 0, -1), new(-1.618034f, 0, 1),
    ];

    private static readonly int[] s_Faces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    [Benchmark]
    public int SphereMesh80() => SS_SphereMesh.GenerateMeshForNoise(80).VertexCount;

    /// <summary>The sphere's faces through the public per-face step, which scans every earlier vertex for each border point.</summary>
    [Benchmark]
    public int SphereMesh80FullScan()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i < s_Faces.Length; i += 3) SS_SphereMesh.CreateDetail(80, i, s_Corners, s_Faces, vertices, triangles);
        return vertices.Count;
    }

    [Benchmark]
    public int Starfield3D24() => SS_Starfield3DMesh.GenerateMesh(7, 24, s_Gradient, 0.8f, false).VertexCount;

    [Benchmark]
    public int Starfield3DQuad24() => SS_Starfield3DMeshQuad.GenerateMesh(7, 24, s_Gradient, 0.8f, false).VertexCount;
}
