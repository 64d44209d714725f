using Platform;

/// <summary>The engine layer numbers the actor code puts objects on, looked up by name when the class is first used.</summary>
public static class LayerConstants
{
    public static readonly int s_DefaultLayer;
    public static readonly int s_TarvikLayer;
    public static readonly int s_TerrainLayer;
    public static readonly int s_UI3DLayer;
    public static readonly int s_LoadingLayer;

    static LayerConstants()
    {
        ProjectLayers.Define();
        s_DefaultLayer = LayerTable.IndexOf("Default");
        s_TarvikLayer = LayerTable.IndexOf("Tarvik");
        s_TerrainLayer = LayerTable.IndexOf("Terrain");
        s_UI3DLayer = LayerTable.IndexOf("UI3D");
        s_LoadingLayer = LayerTable.IndexOf("Loading");
    }
}
