namespace Platform.Rendering;

/// <summary>
/// The backend copy of a texel buffer held in memory: made on the first draw (and again for another
/// backend), refreshed after the owner marks it changed, its wrap mode sent whenever that changes.
/// </summary>
internal sealed class TextureUpload
{
    private IRenderBackend? m_Backend;
    private int m_Handle;
    private TextureWrap m_SentWrap;

    /// <summary>Set by the owner when its texels changed; the next draw sends them.</summary>
    public bool Changed;

    public int Handle(IRenderBackend backend, int width, int height, byte[] texels, bool pointFilter, TextureWrap wrap)
    {
        if (!ReferenceEquals(backend, m_Backend) || m_Handle == 0)
        {
            m_Backend = backend;
            m_Handle = backend.CreateTexture(width, height, texels, pointFilter);
            Changed = false;
            m_SentWrap = TextureWrap.Repeat;
        }
        else if (Changed)
        {
            backend.UpdateTexture(m_Handle, texels);
            Changed = false;
        }
        // Backends make textures repeating; anything else is sent once, and again when it changes.
        if (m_Handle != 0 && wrap != m_SentWrap)
        {
            backend.SetTextureWrap(m_Handle, wrap);
            m_SentWrap = wrap;
        }
        return m_Handle;
    }

    public void Release()
    {
        if (m_Handle != 0) m_Backend?.DestroyTexture(m_Handle);
        m_Handle = 0;
        m_Backend = null;
    }
}
