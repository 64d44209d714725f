using BenchmarkDotNet.Attributes;
using Orvex.Runtime;

namespace Orvex.Bench;

/// <summary>
/// The merge board's worst free-spot search (only the far corner fits) and bomb targeting over 2,000
/// plants. Targets: SearchPosition under 5 ms, GetTargets under 50 µs, no allocation per query.
/// </summary>
[MemoryDiagnoser]
public class MergeBench
{
    private MergeMapWay m_Board = null!;
    private MapBomb m_Bomb = null!;
    private ScriptArray m_Targets = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A full board of open cells with an item on every cell but the 2 x 2 block at the far corner.
        m_Board = new MergeMapWay();
        var cells = new List<int>();
        for (int x = 0; x < 128; x++)
            for (int y = 0; y < 128; y++)
                cells.Add(x * 1000 + y);
        m_Board.AddArea(cells.ToArray());
        m_Board.UnlockArea(0, null, 0);
        m_Board.AddCheckPoint(0, 0);
        m_Board.Calc();
        for (int x = 0; x < 128; x++)
            for (int y = 0; y < 128; y++)
                if (x < 126 || y < 126)
                    m_Board.AddPlace(x, y);

        var map = new MapWay(0, 127, 0, 127);
        map.AddStartPoint(0, 0);
        map.Calc();
        m_Bomb = new MapBomb(0, 127, 0, 127, map);
        var random = new Random(11);
        for (int i = 0; i < 2000; i++)
            m_Bomb.AddPlant("plant" + i, random.Next(128), random.Next(128), 0, 0, 1 + random.Next(2), 1 + random.Next(2),
                1 + random.Next(20), 0);
        m_Targets = new ScriptArray(new Script());
    }

    [Benchmark]
    public int SearchPositionFarCorner() => m_Board.SearchPosition(0, 0, 2, 2);

    /// <summary>A bomb in the middle whose power takes a few rings, as in play.</summary>
    [Benchmark]
    public int BombTargets()
    {
        m_Bomb.GetTargets(64, 64, 200, 10, m_Targets);
        return m_Targets.Length();
    }

    /// <summary>A bomb whose power is never spent: every ring of the zone is searched.</summary>
    [Benchmark]
    public int BombTargetsWholeZone()
    {
        m_Bomb.GetTargets(64, 64, int.MaxValue, 10, m_Targets);
        return m_Targets.Length();
    }
}
