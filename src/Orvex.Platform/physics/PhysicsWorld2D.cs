using System.Numerics;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// The live 2D shapes: point tests, ray casts in the plane (a zero direction tests the point), rays from a
/// 3D camera into the plane of each shape, and the trigger overlaps per fixed step, as in <see cref="PhysicsWorld"/>.
/// Hits at the same distance come nearest to a camera looking along +z first (smaller z).
/// </summary>
public static class PhysicsWorld2D
{
    private static readonly List<PhysicsShape2D> s_Shapes = [];
    private static readonly TriggerPairs<PhysicsShape2D> s_Triggers = new(Overlaps, Send);

    public static int ShapeCount => s_Shapes.Count;

    internal static void Add(PhysicsShape2D shape)
    {
        s_Shapes.Add(shape);
        var phase = FrameLoop.GetPhase(typeof(FrameLoop.FixedUpdate));
        if (phase is not null && phase.IndexOf(typeof(PhysicsWorld2D)) < 0) phase.Runners.Add(new FrameRunner(typeof(PhysicsWorld2D), Step));
    }

    internal static void Remove(PhysicsShape2D shape) => s_Shapes.Remove(shape);

    private static bool Wanted(PhysicsShape2D shape, int layerMask) => (layerMask & (1 << shape.SceneObject.Layer)) != 0;

    /// <summary>The first shape (nearest to the camera side) that contains the point, or null.</summary>
    public static PhysicsShape2D? OverlapPoint(Vector2 point, int layerMask = PhysicsWorld.AllLayers)
    {
        PhysicsShape2D? best = null;
        foreach (var shape in s_Shapes)
        {
            if (!Wanted(shape, layerMask) || !shape.OverlapPoint(point)) continue;
            if (best is null || shape.Transform.Position.Z < best.Transform.Position.Z) best = shape;
        }
        return best;
    }

    /// <summary>
    /// The hits of a ray in the plane, nearest first, into <paramref name="results"/>; the number written.
    /// A zero <paramref name="direction"/> gives every shape containing <paramref name="origin"/>.
    /// </summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, ShapeHit2D[] results, float distance = float.PositiveInfinity, int layerMask = PhysicsWorld.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        int count = 0;
        foreach (var shape in s_Shapes)
        {
            if (!Wanted(shape, layerMask) || !shape.Raycast(origin, direction, distance, out var hit)) continue;
            Insert(results, ref count, hit);
        }
        return count;
    }

    /// <summary>The hits of a 3D ray where it crosses the plane of each shape (picking 2D objects through a camera).</summary>
    public static int GetRayIntersectionNonAlloc(Ray ray, ShapeHit2D[] results, float distance = float.PositiveInfinity, int layerMask = PhysicsWorld.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        int count = 0;
        if (MathF.Abs(ray.Direction.Z) < 1e-8f) return 0;
        foreach (var shape in s_Shapes)
        {
            if (!Wanted(shape, layerMask)) continue;
            float z = shape.Transform.Position.Z;
            float t = (z - ray.Origin.Z) / ray.Direction.Z;
            if (t < 0f || t > distance) continue;
            var p = ray.GetPoint(t);
            var point = new Vector2(p.X, p.Y);
            if (!shape.OverlapPoint(point)) continue;
            Insert(results, ref count, new ShapeHit2D(shape, point, Vector2.Zero, t));
        }
        return count;
    }

    private static bool Before(in ShapeHit2D a, in ShapeHit2D b) =>
        a.Distance != b.Distance ? a.Distance < b.Distance : a.Shape.Transform.Position.Z < b.Shape.Transform.Position.Z;

    private static void Insert(ShapeHit2D[] results, ref int count, in ShapeHit2D hit)
    {
        int at = count;
        while (at > 0 && Before(hit, results[at - 1])) at--;
        if (at >= results.Length) return;
        int last = Math.Min(count, results.Length - 1);
        for (int i = last; i > at; i--) results[i] = results[i - 1];
        results[at] = hit;
        if (count < results.Length) count++;
    }

    public static bool Overlaps(PhysicsShape2D a, PhysicsShape2D b)
    {
        var aw = a.Transform.LocalToWorld;
        var bw = b.Transform.LocalToWorld;
        a.WorldBounds(aw, out var amin, out var amax);
        b.WorldBounds(bw, out var bmin, out var bmax);
        if (amax.X < bmin.X || bmax.X < amin.X || amax.Y < bmin.Y || bmax.Y < amin.Y) return false;
        return Gjk.Overlap(a, aw, b, bw);
    }

    internal static void Step() => s_Triggers.Step(s_Shapes);

    private static void Send(PhysicsShape2D to, PhysicsShape2D other, bool enter)
    {
        if (!PlatformObject.Exists(to)) return;
        var obj = to.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not ITriggerReceiver2D receiver || obj.GetComponentAt(i) is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (enter) receiver.OnTriggerEnter2D(other);
                else receiver.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }
}
