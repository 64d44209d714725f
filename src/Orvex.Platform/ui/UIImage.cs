/*
 * Draws a sprite or a plain colour as quads sent to a UIDrawContext and tells layout how large it
 * would like to be. Setters store their values, and those that change the preferred size also call
 * SetLayoutDirty; the geometry is worked out anew in each OnDraw. OnDraw turns the sprite's pixel
 * rectangle into texture coordinates, fits the area to the sprite's aspect if asked, and hands
 * both to the branch for the image's type. Radial fills use the static s_Fan as scratch space,
 * written and read within one DrawFilled call, so such draws must run one at a time.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A sprite in a UI rectangle (a plain colour without one): simple, sliced, tiled or filled. One sprite
/// pixel is one canvas unit, divided by <see cref="PixelsPerUnitMultiplier"/>. As a layout source it
/// reports the sprite's size.
/// </summary>
public class UIImage : UIVisual, IUILayoutSource
{
    private Sprite? m_Sprite;
    private UIFillMethod m_FillMethod = UIFillMethod.Radial360;
    private float m_FillAmount = 1f;
    private float m_PixelsPerUnitMultiplier = 1f;

    // Scratch points of a radial fill: centre, boundary points and the corners between them.
    private static readonly Vector2[] s_Fan = new Vector2[8];

    public Sprite? Sprite
    {
        get => m_Sprite;
        set
        {
            // Setting the same sprite again costs no layout pass; a different one may change the
            // preferred size, which is read from it.
            if (ReferenceEquals(m_Sprite, value)) return;
            m_Sprite = value;
            SetLayoutDirty();
        }
    }

    public UIImageType Type { get; set; }

    /// <summary>Simple and filled images keep the sprite's aspect, shrinking to fit inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images draw their middle part.</summary>
    public bool FillCenter { get; set; } = true;

    public UIFillMethod FillMethod { get => m_FillMethod; set => m_FillMethod = value; }

    /// <summary>
    /// Horizontal and vertical fills test only for 1, so other values mean left or bottom. Radial
    /// fills keep the lowest two bits, so 5 acts as 1.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>The shown part of a filled image, 0 to 1.</summary>
    public float FillAmount { get => m_FillAmount; set => m_FillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// Read by radial fills only; horizontal and vertical ones take their direction from FillOrigin
    /// alone.
    /// </summary>
    public bool FillClockwise { get; set; } = true;

    public float PixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        // Zero, negative and NaN values become 1, which keeps the divisions by this field valid.
        // At 2, a 64-pixel sprite has a native size of 32 units, and sliced borders are drawn half
        // as thick.
        set { m_PixelsPerUnitMultiplier = value > 0f ? value : 1f; SetLayoutDirty(); }
    }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture? MainTexture => m_Sprite?.Texture;

    /// <summary>The sprite's size in canvas units.</summary>
    public Vector2 NativeSize => m_Sprite is { } s ? s.Rect.Size / m_PixelsPerUnitMultiplier : Vector2.Zero;

    public override void SetNativeSize()
    {
        if (m_Sprite is null) return;
        var rect = Rect;
        // With both anchors equal, their span of the parent is zero, so the size delta set next is
        // the whole size.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = NativeSize;
    }

    /// <summary>The part of the rectangle the image is drawn in.</summary>
    private protected virtual Rect DrawArea => Rect.Rect;

    protected internal override void OnDraw(UIDrawContext context)
    {
        var r = DrawArea;
        // Later steps divide by the width and height, so an empty area must stop here.
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = DrawColor;
        // A destroyed sprite counts as none, and its texture is not touched.
        var sprite = m_Sprite is { IsDestroyed: false } s ? s : null;
        var texture = sprite?.Texture;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (sprite is not null)
        {
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            // Pixels become fractions of the texture: a sprite 32 wide at x = 64 in a texture 256
            // wide runs from 0.25 to 0.375.
            uvMin = new Vector2(sprite.Rect.X / tw, sprite.Rect.Y / th);
            uvMax = new Vector2(sprite.Rect.XMax / tw, sprite.Rect.YMax / th);
        }
        var min = new Vector2(r.XMin, r.YMin);
        var max = new Vector2(r.XMax, r.YMax);
        if (PreserveAspect && sprite is not null && Type is UIImageType.Simple or UIImageType.Filled) FitAspect(sprite, ref min, ref max);
        // Without a sprite the type is ignored and the area is drawn whole, so the sliced and
        // tiled branches can rely on a sprite being there.
        switch (sprite is null ? UIImageType.Simple : Type)
        {
            case UIImageType.Sliced:
                DrawSliced(context, sprite!, min, max, uvMin, uvMax, color);
                break;
            case UIImageType.Tiled:
                DrawTiled(context, sprite!, min, max, uvMin, uvMax, color);
                break;
            case UIImageType.Filled:
                DrawFilled(context, texture, min, max, uvMin, uvMax, color);
                break;
            default:
                context.DrawRect(texture, min, max, uvMin, uvMax, color, Material);
                break;
        }
    }

    /// <summary>
    /// Shrinks one axis and shares the freed space out by the pivot. A square sprite in a 200 by
    /// 100 area gets w = 100; pivot x 0.5 moves the left edge in by 50, while pivot x 0 leaves it
    /// in place.
    /// </summary>
    private void FitAspect(Sprite sprite, ref Vector2 min, ref Vector2 max)
    {
        var size = max - min;
        float spriteAspect = sprite.Rect.Width / MathF.Max(sprite.Rect.Height, 1e-6f);
        float rectAspect = size.X / size.Y;
        var pivot = Rect.Pivot;
        if (spriteAspect > rectAspect)
        {
            float h = size.X / spriteAspect;
            min.Y += (size.Y - h) * pivot.Y;
            max.Y = min.Y + h;
        }
        else
        {
            float w = size.Y * spriteAspect;
            min.X += (size.X - w) * pivot.X;
            max.X = min.X + w;
        }
    }

    /// <summary>
    /// Cuts the area into three columns and three rows. The border holds left, bottom, right and
    /// top in X, Y, Z and W; b is its size in canvas units, while the texture cuts use the border
    /// in pixels, so shrinking b squeezes the edges without cropping them.
    /// </summary>
    private void DrawSliced(UIDrawContext context, Sprite sprite, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var border = sprite.Border;
        if (border == Vector4.Zero)
        {
            context.DrawRect(sprite.Texture, min, max, uvMin, uvMax, color, Material);
            return;
        }
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var b = border / m_PixelsPerUnitMultiplier;
        var size = max - min;
        // Borders larger than the rectangle shrink together, keeping their proportion.
        if (b.X + b.Z > size.X && b.X + b.Z > 0f) { float k = size.X / (b.X + b.Z); b.X *= k; b.Z *= k; }
        // With 20 at the bottom and 20 at the top of a height of 30, k is 0.75 and both become 15;
        // the middle row is then empty and skipped below.
        if (b.Y + b.W > size.Y && b.Y + b.W > 0f) { float k = size.Y / (b.Y + b.W); b.Y *= k; b.W *= k; }
        Span<float> xs = [min.X, min.X + b.X, max.X - b.Z, max.X];
        Span<float> ys = [min.Y, min.Y + b.Y, max.Y - b.W, max.Y];
        Span<float> us = [uvMin.X, uvMin.X + border.X / tw, uvMax.X - border.Z / tw, uvMax.X];
        Span<float> vs = [uvMin.Y, uvMin.Y + border.Y / th, uvMax.Y - border.W / th, uvMax.Y];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                // A side without a border, or a middle squeezed to nothing, leaves an empty cell.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                context.DrawRect(sprite.Texture, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color, Material);
            }
        }
    }

    /// <summary>
    /// Lays tiles from the lower left, cropping the last column and row. A tile 64 wide over 150
    /// units gives 64, 64 and 22, the last showing 22/64 of the sprite's width. Over 1000 by 1000
    /// units, a 10-unit tile would need 10000 quads, so it doubles once to 20 and needs 2500.
    /// </summary>
    private void DrawTiled(UIDrawContext context, Sprite sprite, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var tile = NativeSize;
        var size = max - min;
        // A tile without size would keep the loops below from advancing.
        if (tile.X <= 0f || tile.Y <= 0f) return;
        // Bound the work: a tiny sprite over a large rectangle is drawn with larger tiles.
        const int maxTiles = 4096;
        while (MathF.Ceiling(size.X / tile.X) * MathF.Ceiling(size.Y / tile.Y) > maxTiles) tile *= 2f;
        // The small tolerance keeps rounding from adding a sliver of a tile at the far edge.
        for (float y = min.Y; y < max.Y - 1e-4f; y += tile.Y)
        {
            float y1 = MathF.Min(y + tile.Y, max.Y);
            float v1 = uvMin.Y + (uvMax.Y - uvMin.Y) * ((y1 - y) / tile.Y);
            for (float x = min.X; x < max.X - 1e-4f; x += tile.X)
            {
                float x1 = MathF.Min(x + tile.X, max.X);
                float u1 = uvMin.X + (uvMax.X - uvMin.X) * ((x1 - x) / tile.X);
                context.DrawRect(sprite.Texture, new Vector2(x, y), new Vector2(x1, y1), uvMin, new Vector2(u1, v1), color, Material);
            }
        }
    }

    private void DrawFilled(UIDrawContext context, Texture? texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        float amount = m_FillAmount;
        if (amount <= 0f) return;
        if (amount >= 1f)
        {
            context.DrawRect(texture, min, max, uvMin, uvMax, color, Material);
            return;
        }
        int origin = FillOrigin;
        switch (m_FillMethod)
        {
            case UIFillMethod.Horizontal:
            {
                // Position and texture are cut by the same fraction, so the image is uncovered,
                // not squeezed: at 0.25, a width of 200 shows 50 units and a quarter of the
                // texture span.
                float w = (max.X - min.X) * amount, du = (uvMax.X - uvMin.X) * amount;
                if (origin == 1) context.DrawRect(texture, new Vector2(max.X - w, min.Y), max, new Vector2(uvMax.X - du, uvMin.Y), uvMax, color, Material);
                else context.DrawRect(texture, min, new Vector2(min.X + w, max.Y), uvMin, new Vector2(uvMin.X + du, uvMax.Y), color, Material);
                return;
            }
            case UIFillMethod.Vertical:
            {
                float h = (max.Y - min.Y) * amount, dv = (uvMax.Y - uvMin.Y) * amount;
                if (origin == 1) context.DrawRect(texture, new Vector2(min.X, max.Y - h), max, new Vector2(uvMin.X, uvMax.Y - dv), uvMax, color, Material);
                else context.DrawRect(texture, min, new Vector2(max.X, min.Y + h), uvMin, new Vector2(uvMax.X, uvMin.Y + dv), color, Material);
                return;
            }
        }
        // Radial fills: a fan from the centre through the boundary points between the start and end angles.
        Vector2 centre;
        // Degrees, counter-clockwise from the positive x axis. Each start and total cover the
        // directions that point from the centre into the rectangle; from the left edge they run
        // from 270 to 450, so angles may pass 360.
        float start, total;
        var mid = (min + max) / 2f;
        switch (m_FillMethod)
        {
            case UIFillMethod.Radial90:
                total = 90f;
                (centre, start) = (origin & 3) switch
                {
                    1 => (new Vector2(min.X, max.Y), 270f),
                    2 => (max, 180f),
                    3 => (new Vector2(max.X, min.Y), 90f),
                    _ => (min, 0f),
                };
                break;
            case UIFillMethod.Radial180:
                total = 180f;
                (centre, start) = (origin & 3) switch
                {
                    1 => (new Vector2(min.X, mid.Y), 270f),
                    2 => (new Vector2(mid.X, max.Y), 180f),
                    3 => (new Vector2(max.X, mid.Y), 90f),
                    _ => (new Vector2(mid.X, min.Y), 0f),
                };
                break;
            default:
                total = 360f;
                centre = mid;
                start = (origin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                break;
        }
        // Counter-clockwise fills grow from the start angle; clockwise ones shrink from start + total.
        float sweep = total * amount;
        // For a quarter fill from the bottom left at a third, the sweep is 30: counter-clockwise
        // covers 0 to 30, clockwise 60 to 90.
        float lo = FillClockwise ? start + total - sweep : start;
        float hi = lo + sweep;
        int n = 0;
        s_Fan[n++] = Boundary(centre, lo, min, max);
        Span<Vector2> corners = [min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y)];
        Span<float> angles = stackalloc float[4];
        int count = 0;
        // Corners inside the sweep must be points of the fan, or a straight edge would cut them
        // off. Each angle is moved into the full turn starting at lo so that it compares with hi:
        // from the left edge with lo 270, a corner at 14 degrees becomes 374.
        foreach (var corner in corners)
        {
            var d = corner - centre;
            // In a quarter fill the centre is itself a corner and has no direction.
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            while (a < lo) a += 360f;
            while (a >= lo + 360f) a -= 360f;
            // Strict comparisons leave out a corner lying exactly on either end, which gets its
            // own point anyway.
            if (a > lo && a < hi) angles[count++] = a;
        }
        // The corners come in a fixed order, but the fan needs rising angles or its triangles
        // would overlap.
        angles[..count].Sort();
        for (int i = 0; i < count; i++) s_Fan[n++] = Boundary(centre, angles[i], min, max);
        s_Fan[n++] = Boundary(centre, hi, min, max);
        var size = max - min;
        Vector2 Uv(Vector2 p) => uvMin + (uvMax - uvMin) * ((p - min) / size);
        var uvCentre = Uv(centre);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = s_Fan[i];
            var b = s_Fan[i + 1];
            // Repeating the last point turns the quad into a triangle; n points give n - 1 of
            // them.
            context.DrawQuad(texture, centre, a, b, b, uvCentre, Uv(a), Uv(b), Uv(b), color, Material);
        }
    }

    /// <summary>Where the ray from <paramref name="centre"/> at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 Boundary(Vector2 centre, float degrees, Vector2 min, Vector2 max)
    {
        float radians = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        // The nearest side the ray meets decides, hence the minimum over both axes.
        float t = float.PositiveInfinity;
        // Components near zero are skipped. At 90 degrees the cosine rounds to a tiny negative
        // number, which from a centre on the left edge would give t = 0 and collapse the point
        // onto the centre.
        if (d.X > 1e-6f) t = MathF.Min(t, (max.X - centre.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (min.X - centre.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (max.Y - centre.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (min.Y - centre.Y) / d.Y);
        if (float.IsInfinity(t)) t = 0f;
        // Clamping takes off any rounding overshoot past the edge.
        return Vector2.Clamp(centre + d * t, min, max);
    }

    /// <summary>
    /// Nothing to measure ahead: the preferred sizes are computed from the sprite whenever they are
    /// read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0f;
    public float PreferredWidth => m_Sprite is null ? 0f : NativeSize.X;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => m_Sprite is null ? 0f : NativeSize.Y;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
}
