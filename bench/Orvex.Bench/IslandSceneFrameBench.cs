using BenchmarkDotNet.Attributes;

namespace Orvex.Bench;

/// <summary>
/// The island's whole scene headless: the island and its HUD as in <see cref="IslandFrameBench"/>,
/// with 1,000 tile views and 50 walking actors added beside the island's own views and fog
/// (<see cref="IslandScene.AddCrowd"/>). Targets: under 4 ms and 0 bytes allocated per steady frame.
/// </summary>
[MemoryDiagnoser]
public class IslandSceneFrameBench : HeadlessIslandBench
{
    private const int c_Frames = 50;

    [GlobalSetup]
    public void Setup()
    {
        IslandScene.AddCrowd(StartIsland());
        m_Host!.Step(60);
    }

    [Benchmark(OperationsPerInvoke = c_Frames)]
    public void Frame() => m_Host!.Step(c_Frames);
}
