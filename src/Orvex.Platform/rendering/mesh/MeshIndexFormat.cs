namespace Platform.Rendering;

/// <summary>The width of a mesh's vertex indices, which bounds how many vertices it can address.</summary>
public enum MeshIndexFormat
{
    /// <summary>Up to 65,535 vertices.</summary>
    UInt16,
    UInt32,
}
