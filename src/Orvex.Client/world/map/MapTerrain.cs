using Platform;

/// <summary>Terrain data carried by a map object; set in templates, read by nothing in the map logic.</summary>
public sealed class MapTerrain : SceneComponent
{
    public string layer = "";
    public TerrainType type;
}
