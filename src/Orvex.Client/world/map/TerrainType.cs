/// <summary>
/// Pins each terrain kind to an explicit number; a default-initialised value reads None.
/// </summary>
public enum TerrainType
{
    None = 0,
    Sand3D = 1,
    Stone3D = 2,
    Cloud3D = 3,
}
