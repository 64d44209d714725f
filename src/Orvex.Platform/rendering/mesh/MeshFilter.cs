namespace Platform.Rendering;

/// <summary>Holds the mesh of its object; a <see cref="MeshRenderer"/> there without a mesh of its own draws this one.</summary>
public sealed class MeshFilter : SceneComponent
{
    public Mesh? Mesh { get; set; }
}
