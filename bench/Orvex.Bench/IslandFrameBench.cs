using BenchmarkDotNet.Attributes;
using Orvex.Function;
using Platform;

namespace Orvex.Bench;

/// <summary>
/// One headless frame of the sample island as the program runs it (the packed sample content, the
/// client started as orvex-client starts it, the game entered): the 48 x 48 ground, foam, blocker
/// and fog tile maps, the hero, both HUD canvases and the script component's hooks. Idle: the hero
/// stands; Walking: he walks across the meadow and back. Targets: under 4 ms and 0 bytes allocated per
/// steady frame.
/// </summary>
[MemoryDiagnoser]
public class IslandFrameBench
{
    private const int c_Frames = 100;

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "orvex-islandbench-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? m_Host;
    private Script m_Script = null!;
    private ScriptFunction m_Walk = null!;
    private int m_Leg;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(m_Folder);
        var content = Path.Combine(m_Folder, "content");
        Orvex.Packer.ContentPacker.Pack(FindContent(), content);
        m_Host = new HeadlessHost(1f / 60f, Path.Combine(m_Folder, "data"));
        Screen.SetProfile(ScreenProfile.Phone);
        Orvex.Desktop.Program.StartClient(content, showcase: false, []);
        m_Host.Step(2);
        Game.EnterGame();
        m_Host.Step(120);
        m_Script = ScriptManager.Instance.Script!;
        if (m_Script.LoadString("bench", "return IslandWorld.fogged", null).ToDouble() <= 0)
            throw new InvalidOperationException("the island did not stand");
        m_Walk = (ScriptFunction)m_Script.LoadString("bench", "return function(cell) { IslandWalkTo(cell) }", null).Value!;
        m_Host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        Directory.Delete(m_Folder, true);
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

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "content.json");
            if (File.Exists(candidate)) return Path.GetDirectoryName(candidate)!;
        }
        throw new InvalidOperationException("the sample content was not found above " + AppContext.BaseDirectory);
    }
}
