namespace Platform.Rendering;

/// <summary>An image the backend can draw with: a loaded texture or a render target.</summary>
public abstract class Texture : PlatformObject
{
    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>The backend's texture handle, creating or refreshing it as needed; 0 when nothing draws.</summary>
    internal abstract int Handle(IRenderBackend backend);
}
