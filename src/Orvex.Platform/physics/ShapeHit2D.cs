using System.Numerics;

namespace Platform.Physics;

/// <summary>Where a ray met a 2D shape: the point, the normal and the distance along the ray (0 for a ray that starts inside).</summary>
public readonly record struct ShapeHit2D(PhysicsShape2D Shape, Vector2 Point, Vector2 Normal, float Distance)
{
    public SceneObject SceneObject => Shape.SceneObject;
}
