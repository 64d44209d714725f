namespace Platform.Rendering;

public enum TextureWrap
{
    /// <summary>Coordinates beyond the edges repeat the image.</summary>
    Repeat,

    /// <summary>Coordinates beyond the edges take the edge texels.</summary>
    Clamp,
}
