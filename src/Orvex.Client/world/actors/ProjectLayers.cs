using Platform;
using Platform.Rendering;

/// <summary>
/// The game's named engine layers and sorting layers, which a world starts without. The program defines
/// them when it starts the client; defining them again is harmless.
/// </summary>
public static class ProjectLayers
{
    public const int Tarvik = 8;
    public const int Terrain = 9;
    public const int UI3D = 10;
    public const int Loading = 11;

    /// <summary>The sorting layer of map objects and their effects.</summary>
    public const string TerrainSortingLayer = "Terrain";

    public static void Define()
    {
        LayerTable.Define(Tarvik, "Tarvik");
        LayerTable.Define(Terrain, "Terrain");
        LayerTable.Define(UI3D, "UI3D");
        LayerTable.Define(Loading, "Loading");
        SortingLayers.Define(TerrainSortingLayer);
    }
}
