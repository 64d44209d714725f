/// <summary>Names one terrain tile asset: its id, its layer and, once known, its asset file.</summary>
public class TerrainTileData
{
    public string guid;
    public string layer;
    public string assetFile = "";

    public TerrainTileData(string guid, string layer)
    {
        this.guid = guid;
        this.layer = layer;
    }
}
