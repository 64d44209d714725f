namespace GameLogic.Render2D;

/// <summary>The grid of cells of the shared 2D-actor render texture.</summary>
public static class Render2DDefine
{
    public const int c_BlockCount = 2;
    public const float c_BlockSize = 1f / c_BlockCount;
    public const int c_RenderTextureSize = 512;
}
