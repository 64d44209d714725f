namespace Platform.Rendering;

/// <summary>
/// What the device can draw, for components that check before they rely on it. A backend lowers what it
/// lacks; tests switch them off to see the fallbacks. Every new world starts with all of them on.
/// </summary>
public static class RenderCaps
{
    /// <summary>Full-screen effects after a camera draws (<see cref="IImageEffect"/>, <see cref="ImageEffects"/>).</summary>
    public static bool SupportsImageEffects { get; set; } = true;

    /// <summary>Depth buffers that shaders can read.</summary>
    public static bool SupportsDepthTextures { get; set; } = true;

    /// <summary>Volume textures (<see cref="Texture3D"/>), natively or as strips that shaders blend.</summary>
    public static bool Supports3DTextures { get; set; } = true;

    internal static void Reset()
    {
        SupportsImageEffects = true;
        SupportsDepthTextures = true;
        Supports3DTextures = true;
    }
}
