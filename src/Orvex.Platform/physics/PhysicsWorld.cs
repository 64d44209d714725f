using System.Numerics;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// The live 3D shapes: ray casts (nearest first, filtered by a layer mask over the objects' layers) and
/// the trigger overlaps, worked out once per fixed step: a pair of shapes of which at least one is a
/// trigger reports enter when it starts to overlap and exit when it stops (also when one of them goes).
/// </summary>
public static class PhysicsWorld
{
    public const int AllLayers = -1;

    private static readonly List<PhysicsShape> s_Shapes = [];
    private static readonly List<ShapeHit> s_Scratch = [];
    private static readonly TriggerPairs<PhysicsShape> s_Triggers = new(Overlaps, Send);

    public static int ShapeCount => s_Shapes.Count;

    internal static void Add(PhysicsShape shape)
    {
        s_Shapes.Add(shape);
        var phase = FrameLoop.GetPhase(typeof(FrameLoop.FixedUpdate));
        if (phase is not null && phase.IndexOf(typeof(PhysicsWorld)) < 0) phase.Runners.Add(new FrameRunner(typeof(PhysicsWorld), Step));
    }

    internal static void Remove(PhysicsShape shape) => s_Shapes.Remove(shape);

    private static bool Wanted(PhysicsShape shape, int layerMask, bool triggers) =>
        (layerMask & (1 << shape.SceneObject.Layer)) != 0 && (triggers || !shape.IsTrigger);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out ShapeHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        bool any = false;
        foreach (var shape in s_Shapes)
        {
            if (!Wanted(shape, layerMask, hitTriggers) || !shape.Raycast(ray, maxDistance, out var h)) continue;
            if (!any || h.Distance < hit.Distance) hit = h;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The hits along the ray, nearest first, into <paramref name="results"/>; the number written. Hits past
    /// the buffer's length are dropped. Allocates nothing.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, ShapeHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        int count = 0;
        foreach (var shape in s_Shapes)
        {
            if (!Wanted(shape, layerMask, hitTriggers) || !shape.Raycast(ray, maxDistance, out var h)) continue;
            int at = count;
            while (at > 0 && results[at - 1].Distance > h.Distance) at--;
            if (at >= results.Length) continue;
            int last = Math.Min(count, results.Length - 1);
            for (int i = last; i > at; i--) results[i] = results[i - 1];
            results[at] = h;
            if (count < results.Length) count++;
        }
        return count;
    }

    /// <summary>Every hit along the ray, nearest first; the list is cleared first.</summary>
    public static void RaycastAll(Ray ray, List<ShapeHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var shape in s_Shapes)
            if (Wanted(shape, layerMask, hitTriggers) && shape.Raycast(ray, maxDistance, out var h)) results.Add(h);
        for (int i = 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > item.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = item;
        }
    }

    /// <summary>Whether the two shapes overlap now (touching counts).</summary>
    public static bool Overlaps(PhysicsShape a, PhysicsShape b)
    {
        var aw = a.Transform.LocalToWorld;
        var bw = b.Transform.LocalToWorld;
        a.WorldBounds(aw, out var amin, out var amax);
        b.WorldBounds(bw, out var bmin, out var bmax);
        if (amax.X < bmin.X || bmax.X < amin.X || amax.Y < bmin.Y || bmax.Y < amin.Y || amax.Z < bmin.Z || bmax.Z < amin.Z) return false;
        return Gjk.Overlap(a, aw, b, bw);
    }

    /// <summary>One fixed step of trigger overlaps.</summary>
    internal static void Step() => s_Triggers.Step(s_Shapes);

    private static void Send(PhysicsShape to, PhysicsShape other, bool enter)
    {
        if (!PlatformObject.Exists(to)) return;
        var obj = to.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not ITriggerReceiver receiver || obj.GetComponentAt(i) is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (enter) receiver.OnTriggerEnter(other);
                else receiver.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }
}
