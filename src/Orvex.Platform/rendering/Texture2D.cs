namespace Platform.Rendering;

/// <summary>
/// An image in memory (RGBA, 8 bits a channel) and its copy in the backend. Pixel coordinates have
/// their origin at the bottom left, as texture coordinates do; changes reach the backend at the next
/// draw after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int m_Width, m_Height;
    private byte[] m_Pixels;
    private IRenderBackend? m_Backend;
    private int m_Handle;
    private bool m_Changed;
    private TextureWrap m_SentWrap;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture has a positive size.");
        m_Width = width;
        m_Height = height;
        m_Pixels = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, byte[] rgba)
    {
        m_Width = width;
        m_Height = height;
        m_Pixels = rgba;
    }

    /// <summary>A texture over decoded pixels (RGBA, rows from the top), which it keeps without copying.</summary>
    internal static Texture2D FromPixels(int width, int height, byte[] rgba, string name, bool pointFilter) =>
        new(width, height, rgba) { Name = name, PointFilter = pointFilter };

    /// <summary>A texture from PNG bytes; <see cref="InvalidDataException"/> when they are not a readable PNG.</summary>
    public static Texture2D FromPng(ReadOnlySpan<byte> png, string name = "")
    {
        var rgba = PngCodec.Decode(png, out int w, out int h);
        return new Texture2D(w, h, rgba) { Name = name };
    }

    public override int Width => m_Width;
    public override int Height => m_Height;

    public bool PointFilter { get; set; }

    public Color GetPixel(int x, int y)
    {
        int o = Offset(x, y);
        return Color.FromBytes(m_Pixels[o], m_Pixels[o + 1], m_Pixels[o + 2], m_Pixels[o + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int o = Offset(x, y);
        m_Pixels[o] = color.R8; m_Pixels[o + 1] = color.G8; m_Pixels[o + 2] = color.B8; m_Pixels[o + 3] = color.A8;
    }

    /// <summary>Every pixel, row by row from the bottom: index x + y · width.</summary>
    public Color[] GetPixels()
    {
        var colors = new Color[m_Width * m_Height];
        for (int y = 0; y < m_Height; y++)
        {
            int o = (m_Height - 1 - y) * m_Width * 4;
            for (int x = 0; x < m_Width; x++, o += 4)
                colors[x + y * m_Width] = Color.FromBytes(m_Pixels[o], m_Pixels[o + 1], m_Pixels[o + 2], m_Pixels[o + 3]);
        }
        return colors;
    }

    /// <summary>Sets every pixel from <paramref name="colors"/> in the order of <see cref="GetPixels"/>; it must hold width · height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != m_Width * m_Height)
            throw new ArgumentException($"A {m_Width} x {m_Height} texture takes {m_Width * m_Height} colours, not {colors.Length}.", nameof(colors));
        for (int y = 0; y < m_Height; y++)
        {
            int o = (m_Height - 1 - y) * m_Width * 4;
            for (int x = 0; x < m_Width; x++, o += 4)
            {
                var c = colors[x + y * m_Width];
                m_Pixels[o] = c.R8; m_Pixels[o + 1] = c.G8; m_Pixels[o + 2] = c.B8; m_Pixels[o + 3] = c.A8;
            }
        }
    }

    /// <summary>The raw pixels, rows from the top; write through it, then <see cref="Apply"/>.</summary>
    public Span<byte> RawPixels => m_Pixels;

    public void Fill(Color color)
    {
        for (int y = 0; y < m_Height; y++)
            for (int x = 0; x < m_Width; x++) SetPixel(x, y, color);
    }

    /// <summary>Sends the changed pixels to the backend before the next draw.</summary>
    public void Apply() => m_Changed = true;

    public byte[] EncodeToPng() => PngCodec.Encode(m_Pixels, m_Width, m_Height);

    private int Offset(int x, int y)
    {
        x = Math.Clamp(x, 0, m_Width - 1);
        y = Math.Clamp(y, 0, m_Height - 1);
        return ((m_Height - 1 - y) * m_Width + x) * 4;
    }

    public override int Handle(IRenderBackend backend)
    {
        if (m_Destroyed) return 0;
        if (!ReferenceEquals(backend, m_Backend) || m_Handle == 0)
        {
            m_Backend = backend;
            m_Handle = backend.CreateTexture(m_Width, m_Height, m_Pixels, PointFilter);
            m_Changed = false;
            m_SentWrap = TextureWrap.Repeat;
        }
        else if (m_Changed)
        {
            backend.UpdateTexture(m_Handle, m_Pixels);
            m_Changed = false;
        }
        // Backends make textures repeating; anything else is sent once, and again when it changes.
        if (m_Handle != 0 && WrapMode != m_SentWrap)
        {
            backend.SetTextureWrap(m_Handle, WrapMode);
            m_SentWrap = WrapMode;
        }
        return m_Handle;
    }

    private protected override void DestroyNow()
    {
        base.DestroyNow();
        if (m_Handle != 0) m_Backend?.DestroyTexture(m_Handle);
        m_Handle = 0;
        m_Backend = null;
    }

    private protected override PlatformObject CloneObject(Transform? parent) =>
        new Texture2D(m_Width, m_Height, (byte[])m_Pixels.Clone()) { Name = Name, PointFilter = PointFilter, WrapMode = WrapMode };
}
