using BenchmarkDotNet.Attributes;

namespace Orvex.Bench;

/// <summary>
/// The map structures scripts query every frame, on a full 128 x 128 map. Targets: a full flood under
/// 1 ms, a 4 x 4 CanPlace under 100 ns, no allocation per query.
/// </summary>
[MemoryDiagnoser]
public class MapBench
{
    private MapWay m_Map = null!;
    private MapPlace m_Place = null!;
    private NewMapPlace m_Layers = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Map = new MapWay(0, 127, 0, 127);
        // Scattered single blockers and a water group, so the flood meets blockers as in a real map.
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
            m_Map.AddBlock(random.Next(128), random.Next(128));
        m_Map.BeginGroupBlock();
        for (int x = 40; x < 60; x++)
            for (int y = 40; y < 60; y++)
                m_Map.AddGroupBlock(x, y);
        m_Map.EndGroupBlock();
        m_Map.AddStartPoint(64, 0);
        m_Map.Calc();

        m_Place = new MapPlace(0, 127, 0, 127);
        m_Layers = new NewMapPlace(0, 127, 0, 127, 17);
        for (int x = 0; x < 128; x += 8)
            for (int y = 0; y < 128; y += 8)
            {
                m_Place.AddTile(x, y, 0, 0, 2, 2);
                m_Layers.AddTile(x, y, 0, 0, 2, 2, 0, 1 << 3);
            }
    }

    [Benchmark]
    public bool MapWayFullFlood()
    {
        m_Map.Reset();
        return m_Map.Calc();
    }

    [Benchmark]
    public bool MapPlaceCanPlace4x4() => m_Place.CanPlace(100, 100, 0, 0, 4, 4, m_Map);

    [Benchmark]
    public bool NewMapPlaceCanPlace4x4() => m_Layers.CanPlace(100, 100, 0, 0, 4, 4, 1 << 3, m_Map);
}
