/// <summary>Where a tile view's display object is: not asked for, on its way, or in place.</summary>
public enum TileResourceStatus
{
    None = 0,
    Loading = 1,
    Done = 2,
}
