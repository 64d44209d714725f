namespace Platform.Rendering;

/// <summary>A texture that cameras draw into; the backend owns its storage.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int m_Width, m_Height;
    private IRenderBackend? m_Backend;
    private int m_Target;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture has a positive size.");
        m_Width = width;
        m_Height = height;
    }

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

    private protected override PlatformObject CloneObject(Transform? parent) => new RenderTexture(m_Width, m_Height) { Name = Name };
}
