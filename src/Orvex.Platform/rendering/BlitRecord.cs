using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A blit as the headless backend saw it: where from and to, the shader and pass, and the material's
/// properties and keywords as they stood at that moment (textures as backend handles).
/// </summary>
public sealed record BlitRecord(
    int Source,
    int Target,
    int Width,
    int Height,
    string? Shader,
    int Pass,
    IReadOnlyDictionary<string, float> Floats,
    IReadOnlyDictionary<string, Vector4> Vectors,
    IReadOnlyDictionary<string, Color> Colors,
    IReadOnlyDictionary<string, int> Textures,
    IReadOnlyCollection<string> Keywords);
