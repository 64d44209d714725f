/// <summary>The logic layer of a surface tile, by which surface tiles sort.</summary>
public enum TileLayer
{
    Base = 0,
    Up = 1,
    Deco = 2,
}
