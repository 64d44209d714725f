using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A shape in the plane of its object (its local x and y), moving, turning and scaling with the object.
/// Point and ray queries find it while it is live; a trigger shape reports overlaps with other 2D shapes
/// to the behaviours of both objects (<see cref="ITriggerReceiver2D"/>) once per fixed step.
/// </summary>
public abstract class PhysicsShape2D : Behaviour, ITriggerShape
{
    private static int s_NextId;
    internal readonly int m_Id = Interlocked.Increment(ref s_NextId);

    int ITriggerShape.TriggerId => m_Id;

    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in local space.</summary>
    public Vector2 Offset { get; set; }

    internal abstract bool ContainsLocal(Vector2 point);

    /// <summary>The local ray's first entry into the shape (direction not unit length); false when it starts inside or misses.</summary>
    internal abstract bool RaycastLocal(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal);

    internal abstract Vector2 SupportLocal(Vector2 direction);

    // Depth does not matter: shapes turn only about z, so local x and y do not depend on the world z.
    private static Vector2 ToLocal(Vector2 world, in Matrix4x4 toLocal)
    {
        var p = Vector3.Transform(new Vector3(world, 0f), toLocal);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether the world point lies in the shape (its z is ignored).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        return ContainsLocal(ToLocal(point, Transform.WorldToLocal));
    }

    /// <summary>A ray in the world plane; a ray starting inside the shape hits it at distance 0.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out ShapeHit2D hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocal;
        var localOrigin = ToLocal(origin, toLocal);
        if (ContainsLocal(localOrigin))
        {
            hit = new ShapeHit2D(this, origin, direction == Vector2.Zero ? Vector2.Zero : -Vector2.Normalize(direction), 0f);
            return true;
        }
        if (direction == Vector2.Zero || maxDistance <= 0f) return false;
        direction = Vector2.Normalize(direction);
        var d3 = Vector3.TransformNormal(new Vector3(direction, 0f), toLocal);
        if (!RaycastLocal(localOrigin, new Vector2(d3.X, d3.Y), out float t, out var normal) || t > maxDistance) return false;
        var n3 = Vector3.TransformNormal(new Vector3(normal, 0f), Matrix4x4.Transpose(toLocal));
        var n = new Vector2(n3.X, n3.Y);
        hit = new ShapeHit2D(this, origin + direction * t, n.LengthSquared() > 0 ? Vector2.Normalize(n) : normal, t);
        return true;
    }

    internal Vector2 WorldCentre(in Matrix4x4 toWorld)
    {
        var p = Vector3.Transform(new Vector3(Offset, 0f), toWorld);
        return new Vector2(p.X, p.Y);
    }

    internal Vector2 Support(Vector2 direction, in Matrix4x4 toWorld)
    {
        var local = Vector3.TransformNormal(new Vector3(direction, 0f), Matrix4x4.Transpose(toWorld));
        var p = Vector3.Transform(new Vector3(SupportLocal(new Vector2(local.X, local.Y)), 0f), toWorld);
        return new Vector2(p.X, p.Y);
    }

    internal void WorldBounds(in Matrix4x4 toWorld, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(Support(-Vector2.UnitX, toWorld).X, Support(-Vector2.UnitY, toWorld).Y);
        max = new Vector2(Support(Vector2.UnitX, toWorld).X, Support(Vector2.UnitY, toWorld).Y);
    }

    protected override void OnEnable() => PhysicsWorld2D.Add(this);

    protected override void OnDisable() => PhysicsWorld2D.Remove(this);
}
