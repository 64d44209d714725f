using BenchmarkDotNet.Attributes;
using Orvex.Function;

namespace Orvex.Bench;

/// <summary>
/// One headless frame of the sample island as the program runs it (the packed sample content, the
/// client started as orvex-client starts it, the game entered): the 48 x 48 ground and foam tile
/// maps, the map's tile views and fog cloud cover, the hero and the villager, both HUD canvases and
/// the script component's hooks. Idle: the hero
/// stands; Walking: he walks across the meadow and back. Targets: under 4 ms and 0 bytes allocated per
/// steady frame.
/// </summary>
[MemoryDiagnoser]
public class IslandFrameBench : HeadlessIslandBench
{
    private const int c_Frames = 100;

    private ScriptFunction m_Walk = null!;
    private int m_Leg;

    [GlobalSetup]
    public void Setup()
    {
        var script = StartIsland();
        m_Walk = (ScriptFunction)script.LoadString("bench", "return function(cell) { IslandWalkTo(cell) }", null).Value!;
        m_Host!.Step(60);
    }

    [Benchmark(OperationsPerInvoke = c_Frames)]
    public void Idle() => m_Host!.Step(c_Frames);

    // Each invocation sets off one leg (camp meadow east, then back west): the path search is part
    // of the cost, spread over the frames of the walk.
    [Benchmark(OperationsPerInvoke = c_Frames)]
    public void Walking()
    {
        m_Walk.Call(new ScriptValue((double)((m_Leg++ % 2 == 0 ? 22 : 12) + 15 * 48)));
        m_Host!.Step(c_Frames);
    }
}
