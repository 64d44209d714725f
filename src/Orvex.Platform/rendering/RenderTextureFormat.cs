namespace Platform.Rendering;

/// <summary>The pixel format asked of a render texture; backends without it use their nearest colour format.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    RGB565 = 4,
    Default = 7,
}
