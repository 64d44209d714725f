using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A texture (a loaded image or a render texture) in a UI rectangle, showing <see cref="UvRect"/> of it.</summary>
public sealed class UITextureImage : UIVisual
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates (0 to 1, bottom-left origin).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        if (Texture is not { IsDestroyed: false } texture) return;
        var rect = Rect;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(texture.Width * UvRect.Width, texture.Height * UvRect.Height);
    }

    protected internal override void OnDraw(UIDrawContext context)
    {
        var r = Rect.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var uv = UvRect;
        context.DrawRect(Texture, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.YMax), DrawColor, Material);
    }
}
