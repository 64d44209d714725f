using System.Numerics;

namespace Platform.Physics;

/// <summary>Where a ray met a 3D shape: the world point, the surface normal there and the distance along the ray.</summary>
public readonly record struct ShapeHit(PhysicsShape Shape, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Shape.SceneObject;
}
