namespace Platform.Rendering;

/// <summary>
/// A texture that cameras and image effects draw into; the backend owns its storage. Short-lived ones
/// for one frame's effects come from <see cref="GetTemporary"/> and go back with
/// <see cref="ReleaseTemporary"/>; those left unused for a while are destroyed.
/// </summary>
public sealed class RenderTexture : Texture
{
    // Released temporaries unused for this many frames are destroyed.
    private const int c_TemporaryFrames = 30;

    private static readonly List<RenderTexture> s_Free = [];
    private static readonly HashSet<RenderTexture> s_Lent = [];

    private readonly int m_Width, m_Height;
    private IRenderBackend? m_Backend;
    private int m_Target;
    private int m_ReleasedFrame;
    private TextureWrap m_SentWrap;

    /// <param name="depthBits">Bits of the depth buffer (0 for none; 16 or 24).</param>
    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture has a positive size.");
        if (depthBits is not (0 or 16 or 24)) throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "A depth buffer has 0, 16 or 24 bits.");
        m_Width = width;
        m_Height = height;
        DepthBits = depthBits;
        Format = format;
        // Effects sample render textures up to their edges; repeating would bleed in the opposite edge.
        WrapMode = TextureWrap.Clamp;
    }

    public override int Width => m_Width;
    public override int Height => m_Height;

    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>The backend's target to draw into (created on first use).</summary>
    internal int Target(IRenderBackend backend)
    {
        if (m_Destroyed) return 0;
        if (!ReferenceEquals(backend, m_Backend) || m_Target == 0)
        {
            m_Backend = backend;
            m_Target = backend.CreateRenderTarget(m_Width, m_Height, Format, DepthBits);
            m_SentWrap = TextureWrap.Repeat;
        }
        if (m_Target != 0 && WrapMode != m_SentWrap)
        {
            backend.SetTextureWrap(backend.TargetTexture(m_Target), WrapMode);
            m_SentWrap = WrapMode;
        }
        return m_Target;
    }

    public override int Handle(IRenderBackend backend) => backend.TargetTexture(Target(backend));

    /// <summary>A render texture for this frame's work, reused from earlier ones of the same kind where one is free.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        for (int i = s_Free.Count - 1; i >= 0; i--)
        {
            var t = s_Free[i];
            if (t.m_Destroyed) { s_Free.RemoveAt(i); continue; }
            if (t.m_Width != width || t.m_Height != height || t.DepthBits != depthBits || t.Format != format) continue;
            s_Free.RemoveAt(i);
            s_Lent.Add(t);
            return t;
        }
        var made = new RenderTexture(width, height, depthBits, format) { Name = "Temporary" };
        s_Lent.Add(made);
        return made;
    }

    /// <summary>Gives back a texture from <see cref="GetTemporary"/>; anything else is left alone.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null) return;
        if (!s_Lent.Remove(texture))
        {
            PlatformLog.Warning($"\"{texture.Name}\" is not a lent temporary render texture; not released.");
            return;
        }
        if (texture.m_Destroyed) return;
        texture.m_ReleasedFrame = Timing.FrameCount;
        s_Free.Add(texture);
    }

    /// <summary>Temporaries lent and not yet given back.</summary>
    public static int LentCount => s_Lent.Count;

    /// <summary>Temporaries given back and kept for reuse.</summary>
    public static int FreeCount => s_Free.Count;

    /// <summary>Destroys the free temporaries unused for a while; run once a frame after drawing.</summary>
    internal static void TrimTemporaries()
    {
        int now = Timing.FrameCount;
        for (int i = s_Free.Count - 1; i >= 0; i--)
        {
            var t = s_Free[i];
            if (now - t.m_ReleasedFrame <= c_TemporaryFrames && !t.m_Destroyed) continue;
            s_Free.RemoveAt(i);
            DestroyImmediate(t);
        }
    }

    /// <summary>Forgets every temporary, as a new world starts (their backend goes with the old one).</summary>
    internal static void ResetTemporaries()
    {
        s_Free.Clear();
        s_Lent.Clear();
    }

    private protected override void DestroyNow()
    {
        base.DestroyNow();
        if (m_Target != 0) m_Backend?.DestroyRenderTarget(m_Target);
        m_Target = 0;
        m_Backend = null;
    }

    private protected override PlatformObject CloneObject(Transform? parent) => new RenderTexture(m_Width, m_Height, DepthBits, Format) { Name = Name, WrapMode = WrapMode };
}
