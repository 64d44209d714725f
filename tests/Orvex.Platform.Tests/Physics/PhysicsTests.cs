/*
 * Tests the ray, point and overlap queries of the 3D and 2D physics worlds, and the trigger
 * reports made during fixed steps. Shapes are placed through the two helper methods, which add a
 * component to a new scene object; the static PhysicsWorld and PhysicsWorld2D then find them
 * without being handed a list. Queries are called straight after shapes are placed or moved, with
 * no frame between, so they must see the current transforms and sizes. Only the trigger test steps
 * the host, because enter and exit come from comparing one step with the next.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// The trigger test names exact frame numbers, so it depends on each frame of this length
    /// carrying a fixed step.
    /// </summary>
    private readonly HeadlessHost m_Host = new(frameTime: 0.02f);

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Sets layer and position before the shape is added, so the component starts in its final
    /// place. Sizes stay at the component's defaults unless the test changes them.
    /// </summary>
    private static T Shape<T>(string name, Vector3 position, int layer = 0) where T : PhysicsShape, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    private static T Shape2D<T>(string name, Vector3 position) where T : PhysicsShape2D, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Runs along +z from 10 units before the origin, so a surface at depth z is hit at distance z
    /// + 10.
    /// </summary>
    private static readonly Ray s_Down = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// A negative expected distance means a miss. The others are 10 minus how far the surface
    /// bulges towards the ray at that offset: the sphere of radius 1 at x = 0.9 gives √(1 - 0.81) =
    /// 0.43589, so 9.56411, and the capsule of radius 0.5 at x = 0.45 gives √(0.25 - 0.2025) =
    /// 0.21795, so 9.78205. The box reaches 0.5 to each side, so 0.6 passes it.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 9.5f)]
    [InlineData("sphere", 0f, 9f)]
    [InlineData("capsule", 0f, 9.5f)]
    [InlineData("box", 0.6f, -1f)]
    [InlineData("sphere", 0.9f, 9.56411f)]
    [InlineData("capsule", 0.45f, 9.78205f)]
    public void RaysFindTheNearestSurfaceOfEachShape(string kind, float offsetX, float expected)
    {
        switch (kind)
        {
            case "box": Shape<BoxShape>("s", Vector3.Zero); break;
            case "sphere": Shape<SphereShape>("s", Vector3.Zero).Radius = 1f; break;
            default:
                var capsule = Shape<CapsuleShape>("s", Vector3.Zero);
                capsule.Direction = 1; // upright: seen from the front, a round side across x
                capsule.Radius = 0.5f;
                // Height includes the round ends: with radius 0.5 the straight part runs from y =
                // -1 to 1, so the ray at y = 0 meets the side and not a cap.
                capsule.Height = 3f;
                break;
        }
        var ray = new Ray(new Vector3(offsetX, 0, -10), Vector3.UnitZ);
        bool hit = PhysicsWorld.Raycast(ray, out var result);
        Assert.Equal(expected >= 0, hit);
        if (hit) Assert.Equal(expected, result.Distance, 0.001f);
    }

    [Fact]
    public void RayHitsComeNearestFirstWithinTheMaskAndTheBuffer()
    {
        // Created out of their order along the ray, so a nearest-first result must come from
        // sorting by distance and not from the order of creation.
        Shape<SphereShape>("far", new Vector3(0, 0, 5));
        Shape<SphereShape>("near", new Vector3(0, 0, 0));
        Shape<SphereShape>("masked", new Vector3(0, 0, -3), layer: 8);
        var scaled = Shape<BoxShape>("scaled", new Vector3(0, 0, 2));
        scaled.Transform.LocalScale = new Vector3(1, 1, 4); // front face at z = 0: behind "near"'s front

        var all = new List<ShapeHit>();
        PhysicsWorld.RaycastAll(s_Down, all);
        Assert.Equal(["masked", "near", "scaled", "far"], all.Select(h => h.SceneObject.Name));

        var buffer = new ShapeHit[2];
        // The mask leaves out layer 8, so three shapes are hit but the buffer holds two. The
        // nearest two must be kept and "far" dropped, and the return value counts the entries
        // written.
        Assert.Equal(2, PhysicsWorld.RaycastNonAlloc(s_Down, buffer, layerMask: ~(1 << 8)));
        Assert.Equal(["near", "scaled"], buffer.Select(h => h.SceneObject.Name));
        // The normal points back at the ray and has length 1 even though the box is stretched by 4
        // along z.
        Assert.Equal(new Vector3(0, 0, -1), buffer[1].Normal);
        // A mask of 1 is the bit of layer 0. The nearest surface on that layer lies beyond 5
        // units, so nothing is written.
        Assert.Equal(0, PhysicsWorld.RaycastNonAlloc(s_Down, buffer, maxDistance: 5f, layerMask: 1));

        // A ray that starts inside a shape does not hit that shape.
        Assert.False(PhysicsWorld.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ), out _, layerMask: 1));
    }

    /// <summary>
    /// The circle of radius 0.5 holds (0.3, 0.3), which is 0.424 from its centre, but not (0.4,
    /// 0.4) at 0.566, although the box holds that point. The capsule's end is round, so near its
    /// top 0.2 to the side is already outside.
    /// </summary>
    [Theory]
    [InlineData("box", 0.4f, 0.4f, true)]
    [InlineData("box", 0.6f, 0f, false)]
    [InlineData("circle", 0.3f, 0.3f, true)]
    [InlineData("circle", 0.4f, 0.4f, false)]
    [InlineData("capsule", 0f, 0.45f, true)]
    [InlineData("capsule", 0.2f, 0.45f, false)]
    [InlineData("polygon", 0.5f, 0.5f, true)]
    [InlineData("polygon", 1.5f, 1.5f, false)]
    [InlineData("polygon", 1.5f, 0.5f, true)]
    public void PointsInsideTwoDimensionalShapes(string kind, float x, float y, bool inside)
    {
        PhysicsShape2D shape = kind switch
        {
            "box" => Shape2D<BoxShape2D>("s", Vector3.Zero),
            "circle" => Shape2D<CircleShape2D>("s", Vector3.Zero),
            "capsule" => Shape2D<CapsuleShape2D>("s", Vector3.Zero),
            _ => Shape2D<PolygonShape2D>("s", Vector3.Zero),
        };
        // An L: the square (0..2, 0..1) plus (0..1, 1..2); (1.5, 1.5) lies in the notch.
        if (shape is PolygonShape2D polygon) polygon.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        // The shape's own test and the world's pick must agree; the world returns null where no
        // shape contains the point.
        Assert.Equal(inside, shape.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(inside, PhysicsWorld2D.OverlapPoint(new Vector2(x, y)) is not null);
    }

    [Fact]
    public void TwoDimensionalRaysAndPointPicks()
    {
        var box = Shape2D<BoxShape2D>("box", new Vector3(5, 0, 1));
        // Turned by 45° the unit box points a corner at the ray, reaching √0.5 = 0.707 from its
        // centre, so it is hit at 4.293 instead of 4.5. Its z of 1 plays no part in the flat
        // queries.
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var circle = Shape2D<CircleShape2D>("circle", new Vector3(2, 0, 0));
        var hits = new ShapeHit2D[4];
        int n = PhysicsWorld2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, hits);
        Assert.Equal(2, n);
        // The box was created first but lies further along, so the buffer is ordered by distance.
        // Entries from index n on hold no hit of this call.
        Assert.Equal("circle", hits[0].SceneObject.Name);
        Assert.Equal(1.5f, hits[0].Distance, 0.001f);
        Assert.Equal(5f - MathF.Sqrt(0.5f), hits[1].Distance, 0.001f);
        // A zero direction picks what contains the point.
        Assert.Equal(1, PhysicsWorld2D.RaycastNonAlloc(new Vector2(5, 0.6f), Vector2.Zero, hits));
        // The point is 0.6 above the box's centre: inside only because of the turn, as an upright
        // unit box ends at 0.5.
        Assert.Equal("box", hits[0].SceneObject.Name);
        // A camera ray meets each shape in its own plane.
        var ray = new Ray(new Vector3(2, 0, -10), Vector3.UnitZ);
        Assert.Equal(1, PhysicsWorld2D.GetRayIntersectionNonAlloc(ray, hits));
        // The circle lies in the plane z = 0, 10 units from the ray's origin. The box, in the
        // plane z = 1, starts at about x = 4.29 and is missed at x = 2.
        Assert.Equal(10f, hits[0].Distance, 0.001f);
        Assert.Same(circle, hits[0].Shape);
    }

    /// <summary>
    /// Shape a is a sphere of radius 1 at the origin. The box at (1.9, 1.9) has its nearest corner
    /// at (0.9, 0.9), 1.27 away, so it misses although the bounds of the two overlap. The rotated
    /// box would have to reach 1.9 to touch from 2.9, more than its half diagonal of 1.73. The
    /// capsule's core ends at y = 1.4, within the summed radii of 1.5; moved 0.9 aside it is 1.66
    /// away.
    /// </summary>
    [Theory]
    [InlineData("sphere", 1.9f, 0f, 0f, true)]
    [InlineData("sphere", 2.1f, 0f, 0f, false)]
    [InlineData("box", 1.9f, 0f, 0f, true)]
    [InlineData("box", 1.9f, 1.9f, 0f, false)]
    [InlineData("rotated", 2.5f, 0f, 0f, true)]
    [InlineData("rotated", 2.9f, 0f, 0f, false)]
    [InlineData("capsule", 0f, 2.9f, 0f, true)]
    [InlineData("capsule", 0.9f, 2.9f, 0f, false)]
    public void ShapesOverlapWhenTheyShareAnyPoint(string kind, float x, float y, float z, bool overlap)
    {
        var a = Shape<SphereShape>("a", Vector3.Zero);
        a.Radius = 1f;
        PhysicsShape b;
        switch (kind)
        {
            case "sphere": b = Shape<SphereShape>("b", new Vector3(x, y, z)); ((SphereShape)b).Radius = 1f; break;
            case "box": b = Shape<BoxShape>("b", new Vector3(x, y, z)); ((BoxShape)b).Size = new Vector3(2, 2, 2); break;
            case "rotated":
                b = Shape<BoxShape>("b", new Vector3(x, y, z));
                ((BoxShape)b).Size = new Vector3(2, 2, 2);
                b.Transform.LocalEulerAngles = new Vector3(0, 45, 45); // reaches out past 1.5, where the upright box reaches 1
                break;
            default:
                b = Shape<CapsuleShape>("b", new Vector3(x, y, z));
                ((CapsuleShape)b).Radius = 0.5f;
                ((CapsuleShape)b).Height = 4f; // upright: from y - 2 to y + 2
                break;
        }
        Assert.Equal(overlap, PhysicsWorld.Overlaps(a, b));
        // Asked in both orders, because the answer must not depend on which kind of shape comes
        // first.
        Assert.Equal(overlap, PhysicsWorld.Overlaps(b, a));
    }

    [Fact]
    public void OverlapAgreesWithClosedFormsOverManyRandomPlacements()
    {
        // The fixed seed gives the same placements on every run, so a disagreement can be
        // reproduced.
        var random = new Random(20);
        var sphere = Shape<SphereShape>("sphere", Vector3.Zero);
        var box = Shape<BoxShape>("box", Vector3.Zero);
        var capsule = Shape<CapsuleShape>("capsule", Vector3.Zero);
        int disagreements = 0;
        for (int i = 0; i < 2000; i++)
        {
            float R() => (float)(random.NextDouble() * 6 - 3);
            sphere.Transform.Position = new Vector3(R(), R(), R());
            sphere.Radius = 0.2f + (float)random.NextDouble();
            box.Transform.Position = new Vector3(R(), R(), R());
            box.Size = new Vector3(0.2f + (float)random.NextDouble() * 2, 0.2f + (float)random.NextDouble() * 2, 0.2f + (float)random.NextDouble() * 2);
            capsule.Transform.Position = new Vector3(R(), R(), R());

            var c = sphere.Transform.Position;
            var half = box.Size / 2;
            // Clamping the centre to the box gives the box's nearest point, which holds only
            // because this box is never turned. With half size 1 at the origin, a centre at (3, 0,
            // 0) clamps to (1, 0, 0); radius 1 then leaves a gap of 1 and no overlap. A centre
            // inside the box clamps to itself, so the gap is minus the radius.
            var closest = Vector3.Clamp(c, box.Transform.Position - half, box.Transform.Position + half);
            float gap = Vector3.Distance(closest, c) - sphere.Radius;
            // Leave out the near-touching cases, where rounding may go either way.
            if (MathF.Abs(gap) > 1e-3f && PhysicsWorld.Overlaps(sphere, box) != gap < 0) disagreements++;

            var p = capsule.Transform.Position;
            // Finds the nearest point on the capsule's core segment, which reaches 2 / 2 - 0.5 =
            // 0.5 either way from its centre. Taking off both radii then gives a gap that is
            // negative when the shapes overlap.
            float along = Math.Clamp(c.Y - p.Y, -0.5f, 0.5f); // default capsule: radius 0.5, height 2, upright
            float capsuleGap = Vector3.Distance(c, p + new Vector3(0, along, 0)) - 0.5f - sphere.Radius;
            if (MathF.Abs(capsuleGap) > 1e-3f && PhysicsWorld.Overlaps(sphere, capsule) != capsuleGap < 0) disagreements++;
        }
        Assert.Equal(0, disagreements);
    }

    /// <summary>
    /// The box has half size 1, so at (1.8, 1.8) its nearest corner is (0.8, 0.8), 1.13 from the
    /// circle's centre and outside radius 1; at (1.2, 1.2) the corner is 0.28 away and inside.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0f, true)]
    [InlineData(2.1f, 0f, false)]
    [InlineData(1.8f, 1.8f, false)]
    [InlineData(1.2f, 1.2f, true)]
    public void PlaneShapesOverlapLikewise(float x, float y, bool overlap)
    {
        var circle = Shape2D<CircleShape2D>("circle", Vector3.Zero);
        circle.Radius = 1f;
        var box = Shape2D<BoxShape2D>("box", new Vector3(x, y, 0));
        box.Size = new Vector2(2, 2);
        Assert.Equal(overlap, PhysicsWorld2D.Overlaps(circle, box));
    }

    /// <summary>
    /// Hears both worlds. The 3D entries carry the frame number, so a report that is late or
    /// repeated changes the list.
    /// </summary>
    private sealed class TriggerLog : Behaviour, ITriggerReceiver, ITriggerReceiver2D
    {
        public readonly List<string> Events = [];
        public void OnTriggerEnter(PhysicsShape other) => Events.Add($"enter {other.SceneObject.Name}@{Timing.FrameCount}");
        public void OnTriggerExit(PhysicsShape other) => Events.Add($"exit {other.SceneObject.Name}@{Timing.FrameCount}");
        public void OnTriggerEnter2D(PhysicsShape2D other) => Events.Add($"enter2D {other.SceneObject.Name}");
        public void OnTriggerExit2D(PhysicsShape2D other) => Events.Add($"exit2D {other.SceneObject.Name}");
    }

    [Fact]
    public void TriggersReportEnterAndExitOnceEachFixedStep()
    {
        var zone = Shape<SphereShape>("zone", Vector3.Zero);
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<TriggerLog>();
        var walker = Shape<BoxShape>("walker", new Vector3(5, 0, 0));
        var walkerLog = walker.SceneObject.AddComponent<TriggerLog>();
        var bystander = Shape<BoxShape>("bystander", new Vector3(0, 5, 0)); // two plain shapes never report
        bystander.SceneObject.AddComponent<TriggerLog>();

        // Frame 1 passes with the walker outside. It is inside for frames 2 to 4, which must give
        // a single enter at 2, outside at 5, inside at 6, and disabled before 7.
        m_Host.Step();
        walker.Transform.Position = new Vector3(0.5f, 0, 0);
        m_Host.Step(3);
        walker.Transform.Position = new Vector3(5, 0, 0);
        m_Host.Step();
        walker.Transform.Position = Vector3.Zero;
        m_Host.Step();
        walker.Enabled = false; // a shape that goes ends its overlaps
        m_Host.Step();
        Assert.Equal(["enter walker@2", "exit walker@5", "enter walker@6", "exit walker@7"], zoneLog.Events);
        // The walker is no trigger itself, yet it hears the same events at the same frames: one
        // trigger in a pair is enough for both sides to be told.
        Assert.Equal(["enter zone@2", "exit zone@5", "enter zone@6", "exit zone@7"], walkerLog.Events);

        var circle = Shape2D<CircleShape2D>("circle", Vector3.Zero);
        circle.IsTrigger = true;
        var log2D = circle.SceneObject.AddComponent<TriggerLog>();
        // Half a unit aside it overlaps the circle; being 3 units away in z does not keep the two
        // apart in the flat world.
        Shape2D<BoxShape2D>("square", new Vector3(0.5f, 0, 3));
        m_Host.Step();
        Assert.Equal(["enter2D square"], log2D.Events);
    }
}
