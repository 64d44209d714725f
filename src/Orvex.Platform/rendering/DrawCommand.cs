using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// One recorded call of the headless backend. A mesh command has the mesh's handle, its tint, blend and
/// covered pixels, and in <see cref="Index"/> the position of the whole call in the backend's mesh calls;
/// a blit has its target in <see cref="Handle"/> and its record's position in <see cref="Index"/>; a
/// begin-target has the second colour target (0 for none) in <see cref="Mask"/>.
/// </summary>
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
    QuadEffect Effect = QuadEffect.None,
    int Index = -1,
    int Mask = 0);
