namespace Platform.Skeletal;

/// <summary>A named rectangle of an atlas page: pixels with the origin at the page's top left, and the texture coordinates they make.</summary>
public sealed class AtlasRegion
{
    internal AtlasRegion(string name, AtlasPage page, int x, int y, int width, int height)
    {
        Name = name;
        Page = page;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        float w = page.Texture.Width, h = page.Texture.Height;
        U0 = x / w;
        U1 = (x + width) / w;
        V0 = y / h;
        V1 = (y + height) / h;
    }

    public string Name { get; }
    public AtlasPage Page { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Texture coordinates: u from left to right, v from top (V0) to bottom (V1).</summary>
    public float U0 { get; }
    public float U1 { get; }
    public float V0 { get; }
    public float V1 { get; }
}
