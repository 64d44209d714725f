using System.Numerics;
using GameLogic.Rendering;
using Orvex.Debugger;
using Platform;
using Platform.Tilemaps;

namespace Orvex.Desktop;

/// <summary>
/// The program's developer console: the window resource, log capture, F1 to open and close it, and the
/// sample's developer options: the map debug overlay over a small sample map, a server rectangle, and
/// buttons that show the night skies.
/// </summary>
public static class DeveloperConsole
{
    public const string OptionGroup = "地图";

    // The sample map: '#' blockers, 'S' the start; the flood from S marks the edges, the blockers are colliders.
    private static readonly string[] s_Map =
    [
        "......",
        ".##...",
        "..#..#",
        "....##",
        "S.....",
        "......",
    ];

    /// <summary>The sample map, drawn by the overlay when its option is on.</summary>
    public static MapWay? Map { get; private set; }

    public static void Install()
    {
        OrvexDebuggerResource.Register();
        var console = OrvexDebugger.Instance;
        // As the game host does at every start: a console of an earlier world is set up anew.
        console.Shutdown();
        // The showcase keeps a full log, whatever a game started earlier in the process chose (its debug options keep none).
        console.LogEnabled = true;
        console.MaxEntryNumber = 1000;
        console.StackTraceMaxLength = 1024;
        console.Initialize();
        var keeper = new SceneObject("__DebugConsole");
        Scenes.KeepAcrossLoads(keeper);
        keeper.AddComponent<OrvexDebuggerHotkey>();

        Map = BuildMap();
        console.AddOptionToggle(OptionGroup, "Map overlay", false, ShowMapOverlay, "map.overlay");
        console.AddOptionToggle(OptionGroup, "Server grid", false, ShowServerGrid, "map.server");
        SkyScenes.AddToConsole(console);
        PlatformLog.Info("Developer console ready: F1 opens it.");
    }

    private static MapWay BuildMap()
    {
        int height = s_Map.Length, width = s_Map[0].Length;
        var map = new MapWay(0, width - 1, 0, height - 1);
        for (int row = 0; row < height; row++)
            for (int x = 0; x < width; x++)
            {
                int y = height - 1 - row;
                if (s_Map[row][x] == '#') map.AddBlock(x, y);
                else if (s_Map[row][x] == 'S') map.AddStartPoint(x, y);
            }
        map.Calc();
        return map;
    }

    // The overlay keeps the tile map it was given and ignores the same one again after a stop, so each
    // time an option is turned on it gets a tile map of its own (isometric cells a unit wide, half high).
    private static TileMap NewTileMap()
    {
        var obj = new SceneObject("__SampleTileMap");
        Scenes.KeepAcrossLoads(obj);
        obj.Transform.Position = new Vector3(0, -1.5f, 0);
        var grid = obj.AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(1, 0.5f, 0);
        return obj.AddComponent<TileMap>();
    }

    public static void ShowMapOverlay(bool on)
    {
        var overlay = DrawGridMgr.Instance;
        // Each switch stops only its own pass (the facade's stop would end both).
        if (!on)
        {
            if (overlay.m_Graphics != null) overlay.m_Graphics.Enabled = false;
            return;
        }
        if (overlay.m_Tilemap is { } old) PlatformObject.Destroy(old.SceneObject);
        overlay.DrawGrid(NewTileMap(), Map, null, null);
    }

    public static void ShowServerGrid(bool on)
    {
        var overlay = DrawGridMgr.Instance;
        if (!on)
        {
            if (overlay.m_ServerGraphics != null) overlay.m_ServerGraphics.Enabled = false;
            return;
        }
        if (overlay.m_ServerTimemap is { } old) PlatformObject.Destroy(old.SceneObject);
        // A 4 x 3 rectangle above the map: blocks from 10, clouds where the last digit is not 0.
        int[] values = [10, 19, 5, 0, 20, 1, 11, 3, 0, 15, 2, 10];
        overlay.DrawServerGrid(NewTileMap(), 7, 7, 4, 3, values, values);
    }
}
