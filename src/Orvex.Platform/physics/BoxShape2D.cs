/*
 * Answers point, ray and support queries for a rectangle in local space, which PhysicsShape2D
 * wraps with the conversions from and to world space.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> around the offset.</summary>
public sealed class BoxShape2D : PhysicsShape2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool ContainsLocal(Vector2 point)
    {
        // The absolute value folds the four quadrants into one, so one comparison per axis covers
        // both sides; the edge counts as inside.
        var d = Vector2.Abs(point - Offset);
        return d.X <= Size.X / 2f && d.Y <= Size.Y / 2f;
    }

    internal override bool RaycastLocal(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal) =>
        ShapeMath2D.RayBox(origin, direction, Offset - Size / 2f, Offset + Size / 2f, out distance, out normal);

    internal override Vector2 SupportLocal(Vector2 direction) =>
        Offset + new Vector2(direction.X >= 0 ? Size.X / 2f : -Size.X / 2f, direction.Y >= 0 ? Size.Y / 2f : -Size.Y / 2f);
}
