namespace Platform.Rendering;

/// <summary>What a camera asks to keep of its draw for shaders to read afterwards.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
}
