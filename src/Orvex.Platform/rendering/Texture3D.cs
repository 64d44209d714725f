namespace Platform.Rendering;

/// <summary>
/// A volume of texels (RGBA, 8 bits a channel), such as a colour-grading table. Backends receive it
/// as a 2D strip, since not every one has volume textures: slice z fills columns z·Width to
/// z·Width + Width − 1, and row y of the slice is row y of the strip's data (rows from the top). A
/// shader reads it by sampling the two slices around a depth and blending them.
/// </summary>
public sealed class Texture3D : Texture
{
    /// <summary>The largest strip this layer makes (its width, Width × Depth, in texels).</summary>
    public const int MaxStripWidth = 16384;

    private readonly int m_Width, m_Height, m_Depth;
    private readonly byte[] m_Texels;
    private IRenderBackend? m_Backend;
    private int m_Handle;
    private bool m_Changed;
    private TextureWrap m_SentWrap;

    public Texture3D(int width, int height, int depth)
    {
        if (width <= 0 || height <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A volume texture has a positive size.");
        if ((long)width * depth > MaxStripWidth || height > MaxStripWidth)
            throw new ArgumentOutOfRangeException(nameof(width), $"A volume texture of {width} x {height} x {depth} is larger than the {MaxStripWidth} texels a strip holds.");
        m_Width = width;
        m_Height = height;
        m_Depth = depth;
        m_Texels = new byte[width * height * depth * 4];
    }

    public override int Width => m_Width;
    public override int Height => m_Height;
    public int Depth => m_Depth;

    private int Offset(int x, int y, int z)
    {
        if ((uint)x >= (uint)m_Width || (uint)y >= (uint)m_Height || (uint)z >= (uint)m_Depth)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}, {z}) lies outside the {m_Width} x {m_Height} x {m_Depth} texels.");
        // Strip order: a row of the strip runs through every slice before the next row starts.
        return (y * m_Width * m_Depth + z * m_Width + x) * 4;
    }

    public Color GetPixel(int x, int y, int z)
    {
        int o = Offset(x, y, z);
        return Color.FromBytes(m_Texels[o], m_Texels[o + 1], m_Texels[o + 2], m_Texels[o + 3]);
    }

    public void SetPixel(int x, int y, int z, Color color)
    {
        int o = Offset(x, y, z);
        m_Texels[o] = color.R8; m_Texels[o + 1] = color.G8; m_Texels[o + 2] = color.B8; m_Texels[o + 3] = color.A8;
    }

    /// <summary>Sets every texel from <paramref name="colors"/>, x fastest, then y, then z.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != m_Width * m_Height * m_Depth)
            throw new ArgumentException($"{colors.Length} colours for {m_Width * m_Height * m_Depth} texels.", nameof(colors));
        int i = 0;
        for (int z = 0; z < m_Depth; z++)
            for (int y = 0; y < m_Height; y++)
                for (int x = 0; x < m_Width; x++) SetPixel(x, y, z, colors[i++]);
    }

    /// <summary>Sends the changed texels to the backend before the next draw.</summary>
    public void Apply() => m_Changed = true;

    public override int Handle(IRenderBackend backend)
    {
        if (m_Destroyed) return 0;
        if (!ReferenceEquals(backend, m_Backend) || m_Handle == 0)
        {
            m_Backend = backend;
            m_Handle = backend.CreateTexture(m_Width * m_Depth, m_Height, m_Texels, false);
            m_Changed = false;
            m_SentWrap = TextureWrap.Repeat;
        }
        else if (m_Changed)
        {
            backend.UpdateTexture(m_Handle, m_Texels);
            m_Changed = false;
        }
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

    private protected override PlatformObject CloneObject(Transform? parent)
    {
        var copy = new Texture3D(m_Width, m_Height, m_Depth) { Name = Name, WrapMode = WrapMode };
        m_Texels.CopyTo(copy.m_Texels, 0);
        return copy;
    }
}
