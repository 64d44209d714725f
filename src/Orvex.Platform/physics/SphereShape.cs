using System.Numerics;

namespace Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around the centre (an ellipsoid under non-uniform scale).</summary>
public sealed class SphereShape : PhysicsShape
{
    public float Radius { get; set; } = 0.5f;

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        ShapeMath.RaySphere(origin, direction, Center, Radius, out distance, out normal);

    internal override Vector3 SupportLocal(Vector3 direction)
    {
        float length = direction.Length();
        return length > 1e-12f ? Center + direction * (Radius / length) : Center;
    }
}
