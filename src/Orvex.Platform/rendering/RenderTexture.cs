namespace Platform.Rendering;

/// <summary>A texture that cameras draw into; the backend owns its storage.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int m_Width, m_Height;
    private IRenderBackend? m_Backend;
    private int m_Target;

    public RenderTexture(int width, int height) : this(width, height, 24, RenderTextureFormat.Default) { }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture has a positive size.");
        m_Width = width;
        m_Height = height;
        Depth = depth;
        Format = format;
    }

    /// <summary>Bits of the depth buffer asked for (0, 16 or 24).</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public override int Width => m_Width;
    public override int Height => m_Height;

    internal int Target(IRenderBackend backend)
    {
        if (m_Destroyed) return 0;
        if (!ReferenceEquals(backend, m_Backend) || m_Target == 0)
        {
            m_Backend = backend;
            m_Target = backend.CreateRenderTarget(m_Width, m_Height);
        }
        return m_Target;
    }

    internal override int Handle(IRenderBackend backend) => backend.TargetTexture(Target(backend));

    private protected override void DestroyNow()
    {
        base.DestroyNow();
        if (m_Target != 0) m_Backend?.DestroyRenderTarget(m_Target);
        m_Target = 0;
        m_Backend = null;
    }

    private protected override PlatformObject CloneObject(Transform? parent) => new RenderTexture(m_Width, m_Height, Depth, Format) { Name = Name };
}
