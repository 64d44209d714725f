using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// The waypoints of a path tween and the curve through them, which begins at the tween's start value.
/// Positions are spread by length, so the tween moves at an even speed along the whole path: each
/// segment is measured at <see cref="Resolution"/> points when the tween starts.
/// </summary>
public sealed class TweenPath
{
    private Vector3[] m_Points = [];
    private int m_PointCount;
    private float[] m_Lengths = [];
    private float m_Length;

    public TweenPath(Vector3[] waypoints, PathType type = PathType.Linear, int resolution = 10, PathMode mode = PathMode.Ignore)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        Waypoints = waypoints;
        Type = type;
        Resolution = Math.Clamp(resolution, 1, 100);
        Mode = mode;
    }

    public Vector3[] Waypoints { get; }

    public PathType Type { get; }

    public int Resolution { get; }

    public PathMode Mode { get; }

    /// <summary>The path's length, once the tween started.</summary>
    public float Length => m_Length;

    /// <summary>The last point of the path.</summary>
    public Vector3 End => m_PointCount == 0 ? Vector3.Zero : m_Points[m_PointCount - 1];

    private int SegmentCount => Type == PathType.CubicBezier ? (m_PointCount - 1) / 3 : m_PointCount - 1;

    /// <summary>Joins <paramref name="start"/> to the waypoints and measures the segments.</summary>
    internal void Build(Vector3 start)
    {
        int usable = Type == PathType.CubicBezier ? Waypoints.Length / 3 * 3 : Waypoints.Length;
        m_PointCount = usable + 1;
        if (m_Points.Length < m_PointCount) m_Points = new Vector3[m_PointCount];
        m_Points[0] = start;
        for (int i = 0; i < usable; i++)
        {
            // Bezier waypoints come as (point, control after the previous point, control before it);
            // the curve wants them as (control, control, point).
            int j = Type == PathType.CubicBezier ? (i / 3) * 3 + (i % 3 == 0 ? 2 : i % 3 - 1) : i;
            m_Points[1 + j] = Waypoints[i];
        }
        int segments = Math.Max(0, SegmentCount);
        int samples = segments * Resolution;
        if (m_Lengths.Length < samples + 1) m_Lengths = new float[samples + 1];
        m_Lengths[0] = 0f;
        var previous = start;
        for (int s = 1; s <= samples; s++)
        {
            var p = Point(s / (float)samples);
            m_Lengths[s] = m_Lengths[s - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        m_Length = samples > 0 ? m_Lengths[samples] : 0f;
    }

    /// <summary>The point at <paramref name="fraction"/> of the path's length.</summary>
    internal Vector3 PointAt(float fraction) => Point(ParameterAt(fraction));

    /// <summary>The curve parameter (0 to 1 over all segments) at a fraction of the length.</summary>
    private float ParameterAt(float fraction)
    {
        int samples = Math.Max(0, SegmentCount) * Resolution;
        if (samples == 0 || m_Length <= 0f) return Math.Clamp(fraction, 0f, 1f);
        float target = Math.Clamp(fraction, 0f, 1f) * m_Length;
        int lo = 0, hi = samples;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_Lengths[mid] <= target) lo = mid; else hi = mid;
        }
        float span = m_Lengths[hi] - m_Lengths[lo];
        float within = span > 0f ? (target - m_Lengths[lo]) / span : 0f;
        return (lo + within) / samples;
    }

    /// <summary>The point at curve parameter <paramref name="u"/> (0 to 1 over all segments).</summary>
    private Vector3 Point(float u)
    {
        int segments = SegmentCount;
        if (segments <= 0) return m_PointCount > 0 ? m_Points[0] : Vector3.Zero;
        float x = Math.Clamp(u, 0f, 1f) * segments;
        int seg = Math.Min((int)x, segments - 1);
        float t = x - seg;
        var p = m_Points;
        switch (Type)
        {
            case PathType.CatmullRom:
            {
                var p1 = p[seg];
                var p2 = p[seg + 1];
                var p0 = seg > 0 ? p[seg - 1] : p1 + (p1 - p2);
                var p3 = seg + 2 < m_PointCount ? p[seg + 2] : p2 + (p2 - p1);
                float t2 = t * t, t3 = t2 * t;
                return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
            }
            case PathType.CubicBezier:
            {
                int b = seg * 3;
                float s = 1f - t;
                return s * s * s * p[b] + 3f * s * s * t * p[b + 1] + 3f * s * t * t * p[b + 2] + t * t * t * p[b + 3];
            }
            default:
                return Vector3.Lerp(p[seg], p[seg + 1], t);
        }
    }

    /// <summary>Turns <paramref name="transform"/> along the path at <paramref name="fraction"/>, as the path mode says.</summary>
    internal void Orient(Transform transform, float fraction)
    {
        const float step = 0.01f;
        float a = Math.Clamp(fraction - step, 0f, 1f), b = Math.Clamp(fraction + step, 0f, 1f);
        var direction = PointAt(b) - PointAt(a);
        if (direction.LengthSquared() < 1e-12f) return;
        switch (Mode)
        {
            case PathMode.Sidescroller2D:
                transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
                break;
            case PathMode.TopDown2D:
                transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
                break;
            case PathMode.Full3D:
                transform.Rotation = LookAlong(Vector3.Normalize(direction));
                break;
        }
    }

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> with +y kept as up as it can be.</summary>
    private static Quaternion LookAlong(Vector3 forward)
    {
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
