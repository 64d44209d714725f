using System.Numerics;

namespace Platform.Rendering;

/// <summary>One recorded call of the headless backend.</summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    int Handle,
    Quad Quad,
    Color Color,
    BlendMode Blend,
    Vector2 From,
    Vector2 To,
    float Size,
    string? Text,
    Rect Area,
    QuadEffect Effect = QuadEffect.None);
