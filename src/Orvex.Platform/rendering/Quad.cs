using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A textured quad for the backend: corners in target pixels (origin top left, y down) in the order
/// bottom-left, bottom-right, top-right, top-left of the image, and their texture coordinates (u right,
/// v down, 0 to 1).
/// </summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;

    public readonly Rect Bounds
    {
        get
        {
            float minX = MathF.Min(MathF.Min(P0.X, P1.X), MathF.Min(P2.X, P3.X));
            float maxX = MathF.Max(MathF.Max(P0.X, P1.X), MathF.Max(P2.X, P3.X));
            float minY = MathF.Min(MathF.Min(P0.Y, P1.Y), MathF.Min(P2.Y, P3.Y));
            float maxY = MathF.Max(MathF.Max(P0.Y, P1.Y), MathF.Max(P2.Y, P3.Y));
            return Rect.FromMinMax(minX, minY, maxX, maxY);
        }
    }

    /// <summary>An axis-aligned quad covering <paramref name="area"/> (target pixels) with the whole texture.</summary>
    public static Quad Axis(Rect area) => new()
    {
        P0 = new(area.X, area.YMax),
        P1 = new(area.XMax, area.YMax),
        P2 = new(area.XMax, area.Y),
        P3 = new(area.X, area.Y),
        Uv0 = new(0, 1),
        Uv1 = new(1, 1),
        Uv2 = new(1, 0),
        Uv3 = new(0, 0),
    };
}
