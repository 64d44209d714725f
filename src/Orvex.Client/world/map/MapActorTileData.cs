using Platform;

/// <summary>Data carried by tile templates for scripts; no host operation reads it.</summary>
public sealed class MapActorTileData : SceneComponent
{
    public string id = "";
    public string args1 = "";
    public string args2 = "";
    public string args3 = "";
}
