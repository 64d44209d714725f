using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace GameLogic.Rendering;

/// <summary>
/// Paints on the texture image of its object with a pen and erases with an eraser, stroke by stroke.
/// The raw image's starting texture is the clean picture: it is read once, at creation, and painting
/// goes into a texture of the image rectangle's size, which the raw image shows from the first stroke.
/// Working pixels run row by row from the bottom, index x + y · width.
/// </summary>
public class DrawImageBehaviour : Behaviour
{
    public Color Pen_Colour = new(1, 0, 0, 1);
    /// <summary>Half-width of the pen in pixels.</summary>
    public int Pen_Width = 3;
    /// <summary>Half-width of the eraser in pixels.</summary>
    public int Earse_Width = 5;
    /// <summary>Authored with the component; nothing here reads it.</summary>
    public int Drawing_Layers;
    public UITextureImage? ui_image;
    public Texture2D? drawable_texture;
    public Color[] clean_colours_array = [];
    public Color[] cur_colors = [];
    public bool is_erase_color;

    private int m_Width, m_Height;

    protected override void OnCreate()
    {
        ui_image = SceneObject.GetComponent<UITextureImage>();
        if (ui_image is null)
        {
            logger.error("DrawImageBehaviour: \"" + Name + "\" has no texture image to paint on");
            return;
        }
        var rect = ui_image.Rect;
        m_Width = (int)rect.Width;
        m_Height = (int)rect.Height;
        if (m_Width <= 0 || m_Height <= 0 || ui_image.Texture is not Texture2D start)
        {
            logger.error($"DrawImageBehaviour: \"{Name}\" needs a readable texture and a rectangle of at least one pixel, has {m_Width} x {m_Height}");
            ui_image = null;
            return;
        }
        drawable_texture = new Texture2D(m_Width, m_Height) { Name = Name };
        clean_colours_array = start.GetPixels();
        cur_colors = start.GetPixels();
        PlatformLog.Info($"{nameof(DrawImageBehaviour)} {m_Width} {m_Height} {cur_colors.Length} {clean_colours_array.Length}");
    }

    protected override void OnDestroy() => ResetCanvas();

    public void ResetCanvas()
    {
        if (ui_image is null || drawable_texture is null) return;
        CopyInto(drawable_texture, clean_colours_array);
        drawable_texture.Apply();
        ui_image.Texture = drawable_texture;
        cur_colors = drawable_texture.GetPixels();
        is_erase_color = false;
    }

    public void PenBrush(Vector3 worldPoint1, Vector3 worldPoint2)
    {
        if (ui_image is null) return;
        Segment(WorldToPixel(worldPoint1), WorldToPixel(worldPoint2), Pen_Width, Pen_Colour, false);
        ApplyColors();
    }

    public void Erase(Vector3 worldPoint1, Vector3 worldPoint2)
    {
        if (ui_image is null) return;
        Segment(WorldToPixel(worldPoint1), WorldToPixel(worldPoint2), Earse_Width, default, true);
        ApplyColors();
    }

    public Texture2D? GetDrawableTexture() => drawable_texture;

    public bool IsEraseColor() => is_erase_color;

    public bool IsCompletelyTransparent()
    {
        foreach (var c in cur_colors)
            if (c.A > 0) return false;
        return true;
    }

    /// <summary>The pixel under a world point: the object's local point, scaled by its x scale, from the image's centre; halves round to even.</summary>
    public Vector2 WorldToPixel(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world.X, world.Y, 0));
        float s = Transform.LocalScale.X;
        return new Vector2(MathF.Round(m_Width * 0.5f + local.X * s, MidpointRounding.ToEven), MathF.Round(m_Height * 0.5f + local.Y * s, MidpointRounding.ToEven));
    }

    private void Segment(Vector2 start, Vector2 end, int width, Color color, bool erase)
    {
        if (start == end)
        {
            Mark(start, width, color, erase);
            return;
        }
        float d = Vector2.Distance(start, end);
        // Steps of one pixel's length from the start, counted in whole steps so no rounding drift adds or loses one.
        for (int k = 0; k <= d; k++) Mark(start + (end - start) * (k / d), width, color, erase);
    }

    private void Mark(Vector2 point, int w, Color color, bool erase)
    {
        int cx = (int)point.X, cy = (int)point.Y;
        var colors = cur_colors;
        for (int x = cx - w; x <= cx + w; x++)
        {
            if (x < 0 || x >= m_Width) continue;
            for (int y = cy - w; y <= cy + w; y++)
            {
                int index = x + y * m_Width;
                // Rows beyond the bottom or top fall outside the array and are skipped.
                if ((uint)index >= (uint)colors.Length) continue;
                if (erase)
                {
                    if (colors[index].A > 0) is_erase_color = true;
                    colors[index] = colors[index] with { A = 0 };
                }
                else
                {
                    colors[index] = color;
                }
            }
        }
    }

    private void ApplyColors()
    {
        CopyInto(drawable_texture!, cur_colors);
        drawable_texture!.Apply();
        ui_image!.Texture = drawable_texture;
    }

    // A starting texture of another size than the rectangle fills what overlaps, rather than failing every stroke.
    private void CopyInto(Texture2D texture, Color[] colors)
    {
        if (colors.Length == m_Width * m_Height)
        {
            texture.SetPixels(colors);
            return;
        }
        var fitted = new Color[m_Width * m_Height];
        Array.Copy(colors, fitted, Math.Min(colors.Length, fitted.Length));
        texture.SetPixels(fitted);
    }
}
