namespace Platform.Rendering;

/// <summary>The colour format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>8-bit red, green, blue and alpha.</summary>
    Default,

    /// <summary>One 8-bit channel (red); a backend without it keeps four and uses red.</summary>
    R8,
}
