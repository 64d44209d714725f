using Platform.Rendering;

/// <summary>A terrain mask: which parts of a tile are covered, read from the alpha of a mask texture.</summary>
public class TileMaskData : GameData
{
    protected Texture2D? m_MaskTex;
    protected int m_Width = -1;
    protected int m_Height = -1;
    // Built from the texture on first use: rows from the bottom, left to right.
    protected bool[]? m_MaskData;

    public Texture2D? MaskTex => m_MaskTex;

    /// <summary>Whether the mask covers the point at these fractions of its width and height; points outside read the nearest end.</summary>
    public bool HasValue(float xFactor, float yFactor)
    {
        if (m_MaskTex is null) return false;
        if (m_Width < 0 || m_Height < 0)
        {
            m_Width = m_MaskTex.Width;
            m_Height = m_MaskTex.Height;
        }
        if (m_MaskData is null || m_MaskData.Length == 0)
        {
            int w = m_MaskTex.Width, h = m_MaskTex.Height;
            m_MaskData = new bool[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    m_MaskData[x + w * y] = m_MaskTex.GetPixel(x, y).A > 0.99f;
        }
        long index = (long)Math.Truncate(m_Width * xFactor) + m_Width * (long)Math.Truncate(m_Height * yFactor);
        return m_MaskData[(int)Math.Clamp(index, 0, m_MaskData.Length - 1)];
    }
}
