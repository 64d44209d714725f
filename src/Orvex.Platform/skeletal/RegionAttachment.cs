using System.Numerics;

namespace Platform.Skeletal;

/// <summary>
/// An atlas region drawn as a quad in its bone's space: centred at (<see cref="X"/>, <see cref="Y"/>),
/// <see cref="Width"/> by <see cref="Height"/>, turned and scaled. The corners in bone space are worked
/// out once.
/// </summary>
public sealed class RegionAttachment : SkeletonAttachment
{
    // Bottom-left, bottom-right, top-right, top-left of the image, in bone space.
    internal readonly Vector2[] m_Corners = new Vector2[4];

    internal RegionAttachment(string name, AtlasRegion region) : base(name) => Region = region;

    public AtlasRegion Region { get; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1f;
    public float ScaleY { get; internal set; } = 1f;
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public Color Color { get; internal set; } = Color.White;

    internal void UpdateCorners()
    {
        float hw = Width * ScaleX / 2f, hh = Height * ScaleY / 2f;
        float r = Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        Vector2 Corner(float x, float y) => new(X + x * cos - y * sin, Y + x * sin + y * cos);
        m_Corners[0] = Corner(-hw, -hh);
        m_Corners[1] = Corner(hw, -hh);
        m_Corners[2] = Corner(hw, hh);
        m_Corners[3] = Corner(-hw, hh);
    }

    /// <summary>A corner in bone space: 0 bottom-left, 1 bottom-right, 2 top-right, 3 top-left.</summary>
    public Vector2 GetCorner(int index) => m_Corners[index];
}
