using System.Numerics;

namespace Platform.Skeletal;

/// <summary>A polygon in its bone's space, for hit areas; it draws nothing.</summary>
public sealed class BoundingBoxAttachment : SkeletonAttachment
{
    internal BoundingBoxAttachment(string name, Vector2[] vertices) : base(name) => Vertices = vertices;

    public IReadOnlyList<Vector2> Vertices { get; }
}
