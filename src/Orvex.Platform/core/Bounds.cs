using System.Numerics;

namespace Platform;

/// <summary>
/// An axis-aligned box: a centre and the half size along each axis. Boxes whose half size reaches
/// <see cref="InfiniteExtent"/> on any axis count as infinite: what they bound is never culled (sky
/// meshes seen from inside or projected far away give themselves such bounds).
/// </summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>Half sizes from here on count as infinite; a tenth of the sky meshes' own "safe infinity".</summary>
    public const float InfiniteExtent = 1e17f;

    public static readonly Bounds Infinite = new(Vector3.Zero, new Vector3(float.PositiveInfinity));

    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public bool IsInfinite => !(MathF.Max(MathF.Max(Extents.X, Extents.Y), Extents.Z) < InfiniteExtent);

    public static Bounds FromSize(Vector3 center, Vector3 size) => new(center, size * 0.5f);

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The smallest box holding every point; the empty box at the origin for no points.</summary>
    public static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return FromMinMax(min, max);
    }

    public bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(Center - other.Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The axis-aligned box around this box placed by <paramref name="matrix"/>; an infinite box stays infinite.</summary>
    public Bounds Transformed(in Matrix4x4 matrix)
    {
        if (IsInfinite) return this;
        var center = Vector3.Transform(Center, matrix);
        // Each world half size is the sum of the absolute matrix entries weighted by the local half sizes.
        var e = Extents;
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(center, extents);
    }
}
