namespace Platform.Rendering;

/// <summary>An image the backend can draw with: a loaded texture, a volume texture or a render target.</summary>
public abstract class Texture : PlatformObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>What sampling beyond the edges gives.</summary>
    public TextureWrap WrapMode { get; set; }

    /// <summary>
    /// The backend's texture handle, creating or refreshing it as needed; 0 when nothing draws. Public
    /// for backends, which resolve the textures a shader reads by name through it.
    /// </summary>
    public abstract int Handle(IRenderBackend backend);
}
