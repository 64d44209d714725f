using System.Numerics;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// A 3D shape on its object, in the object's local space (so it moves, turns and scales with it). Ray
/// casts find it while it is live; a trigger shape reports overlaps with other shapes to the behaviours
/// of both objects (<see cref="ITriggerReceiver"/>) once per fixed step. No forces, no collisions.
/// </summary>
public abstract class PhysicsShape : Behaviour, ITriggerShape
{
    private static int s_NextId;
    internal readonly int m_Id = Interlocked.Increment(ref s_NextId);

    int ITriggerShape.TriggerId => m_Id;

    /// <summary>Overlaps of this shape are reported instead of ignored.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The ray's hit in local space: distance along the local ray (equal to world distance) and the local normal.</summary>
    internal abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);

    /// <summary>The local point farthest in the local direction.</summary>
    internal abstract Vector3 SupportLocal(Vector3 direction);

    /// <summary>Ray cast in world space; rays starting inside the shape do not hit it.</summary>
    public bool Raycast(Ray ray, float maxDistance, out ShapeHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!RaycastLocal(origin, direction, out float t, out var normal) || t > maxDistance) return false;
        var worldNormal = Vector3.TransformNormal(normal, Matrix4x4.Transpose(toLocal));
        hit = new ShapeHit(this, ray.GetPoint(t), worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : normal, t);
        return true;
    }

    /// <summary>The world point of the shape farthest in <paramref name="direction"/>.</summary>
    internal Vector3 Support(Vector3 direction, in Matrix4x4 toWorld)
    {
        var local = Vector3.TransformNormal(direction, Matrix4x4.Transpose(toWorld));
        return Vector3.Transform(SupportLocal(local), toWorld);
    }

    internal void WorldBounds(in Matrix4x4 toWorld, out Vector3 min, out Vector3 max)
    {
        float x0 = Support(-Vector3.UnitX, toWorld).X, x1 = Support(Vector3.UnitX, toWorld).X;
        float y0 = Support(-Vector3.UnitY, toWorld).Y, y1 = Support(Vector3.UnitY, toWorld).Y;
        float z0 = Support(-Vector3.UnitZ, toWorld).Z, z1 = Support(Vector3.UnitZ, toWorld).Z;
        min = new Vector3(x0, y0, z0);
        max = new Vector3(x1, y1, z1);
    }

    protected override void OnEnable() => PhysicsWorld.Add(this);

    protected override void OnDisable() => PhysicsWorld.Remove(this);
}
