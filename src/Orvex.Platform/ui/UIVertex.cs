using System.Numerics;

namespace Platform.UI;

/// <summary>One corner of a visual's mesh, in the visual's rectangle space; texture coordinates have v up.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color Color;
    public Vector4 Uv0, Uv1, Uv2, Uv3;

    /// <summary>The point halfway between two corners in every attribute.</summary>
    public static UIVertex Midpoint(in UIVertex a, in UIVertex b) => new()
    {
        Position = (a.Position + b.Position) * 0.5f,
        Normal = (a.Normal + b.Normal) * 0.5f,
        Tangent = (a.Tangent + b.Tangent) * 0.5f,
        Color = Color.Lerp(a.Color, b.Color, 0.5f),
        Uv0 = (a.Uv0 + b.Uv0) * 0.5f,
        Uv1 = (a.Uv1 + b.Uv1) * 0.5f,
        Uv2 = (a.Uv2 + b.Uv2) * 0.5f,
        Uv3 = (a.Uv3 + b.Uv3) * 0.5f,
    };
}
