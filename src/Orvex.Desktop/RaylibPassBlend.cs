namespace Orvex.Desktop;

/// <summary>How a pass combines with what its target holds: as the draw asks (meshes), replacing it (blits), or adding to it.</summary>
internal enum RaylibPassBlend
{
    AsDrawn,
    Replace,
    Add,
}
