using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Immediate-mode lines and triangles for handlers of <see cref="Camera.Rendered"/>: each call draws at
/// once over what the camera has drawn, in one colour with alpha blending. Points are normalised over
/// the camera's target (0 to 1, origin at the bottom left). Outside such a handler nothing is drawn.
/// </summary>
public static class ImmediateDraw
{
    private static IRenderBackend? s_Backend;
    private static float s_Width, s_Height;

    /// <summary>Whether a camera is being drawn now, so calls draw.</summary>
    public static bool IsActive => s_Backend is not null;

    /// <summary>Separate segments: points 0-1, 2-3, ...; an odd last point is left out.</summary>
    public static void Lines(ReadOnlySpan<Vector2> points, Color color)
    {
        var backend = s_Backend;
        if (backend is null) return;
        for (int i = 0; i + 1 < points.Length; i += 2)
            backend.DrawLine(ToTarget(points[i]), ToTarget(points[i + 1]), color, 1f);
    }

    /// <summary>One connected strip through all points.</summary>
    public static void LineStrip(ReadOnlySpan<Vector2> points, Color color)
    {
        var backend = s_Backend;
        if (backend is null) return;
        for (int i = 0; i + 1 < points.Length; i++)
            backend.DrawLine(ToTarget(points[i]), ToTarget(points[i + 1]), color, 1f);
    }

    /// <summary>Filled triangles: points 0-1-2, 3-4-5, ...; a last incomplete triple is left out.</summary>
    public static void Triangles(ReadOnlySpan<Vector2> points, Color color)
    {
        var backend = s_Backend;
        if (backend is null) return;
        for (int i = 0; i + 2 < points.Length; i += 3)
            backend.DrawTriangle(ToTarget(points[i]), ToTarget(points[i + 1]), ToTarget(points[i + 2]), color);
    }

    private static Vector2 ToTarget(Vector2 p) => new(p.X * s_Width, s_Height - p.Y * s_Height);

    internal static void Begin(IRenderBackend backend, float width, float height)
    {
        s_Backend = backend;
        s_Width = width;
        s_Height = height;
    }

    internal static void End() => s_Backend = null;
}
