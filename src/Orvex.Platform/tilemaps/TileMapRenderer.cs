using System.Numerics;
using Platform.Rendering;

namespace Platform.Tilemaps;

/// <summary>
/// Draws the <see cref="TileMap"/> on its object as one renderer (sorted among the others by its own
/// sorting layer, order and position), each tile a sprite quad at its cell's anchor. Inside the map,
/// tiles further back draw first: higher rows first (on an isometric grid, a higher x + y), then
/// lower layers, then lower x; tiles outside the view are skipped.
/// </summary>
public sealed class TileMapRenderer : Renderer
{
    private TileMap? m_Map;
    private int[] m_Order = [];
    private long[] m_Keys = [];
    private int m_SortedVersion = -1;
    private CellLayout m_SortedLayout;
    // The farthest any tile's sprite corner lies from its anchor, in map units (kept with the order).
    private float m_Reach;

    /// <summary>The map drawn: the tile map on the same object.</summary>
    public TileMap? TileMap => m_Map is { IsDestroyed: false } ? m_Map : m_Map = SceneObject.GetComponent<TileMap>();

    private void Resort(TileMap map, CellLayout layout)
    {
        var entries = map.Entries;
        int n = entries.Length;
        if (m_Order.Length < n)
        {
            m_Order = new int[Math.Max(n, m_Order.Length * 2)];
            m_Keys = new long[m_Order.Length];
        }
        const long bias = 1 << 20;
        float reach = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var e = ref entries[i];
            reach = MathF.Max(reach, MathF.Max(MathF.Max(e.C0.Length(), e.C1.Length()), MathF.Max(e.C2.Length(), e.C3.Length())));
            var c = e.Cell;
            long row = layout == CellLayout.Isometric ? (long)c.X + c.Y : c.Y;
            // Row descending, then layer ascending, then x ascending, packed into one key.
            m_Keys[i] = ((bias * 2 - (row + bias)) << 42) | ((c.Z + bias) << 21) | (c.X + bias);
            m_Order[i] = i;
        }
        Array.Sort(m_Keys, m_Order, 0, n);
        m_Reach = reach;
        m_SortedVersion = map.m_Version;
        m_SortedLayout = layout;
    }

    internal override bool Draw(RenderContext context)
    {
        var map = TileMap;
        if (map is null || map.TileCount == 0) return false;
        var (size, layout) = map.LayoutNow();
        if (m_SortedVersion != map.m_Version || m_SortedLayout != layout) Resort(map, layout);

        var backend = context.Backend;
        var camera = context.Camera;
        var toPixels = Transform.LocalToWorld * camera.m_WorldToPixels;
        var anchor = map.TileAnchor;
        var material = Material;
        var tint = material is null ? map.Color : map.Color * material.Color;
        var blend = material?.Blend ?? BlendMode.Alpha;
        var entries = map.Entries;
        // Seen orthographically a map's space reaches the target by one affine map, so a tile whose anchor
        // lies further outside the view than any corner reaches can be passed over on that point alone.
        bool early = camera.Orthographic;
        float margin = 0;
        Rect view = context.TargetArea;
        if (early)
        {
            // A map-space step v moves v.x · row 1 + v.y · row 2 + v.z · row 3 pixels: at most |v| times the sum of the rows' lengths.
            float scale = new Vector2(toPixels.M11, toPixels.M12).Length() + new Vector2(toPixels.M21, toPixels.M22).Length()
                + new Vector2(toPixels.M31, toPixels.M32).Length();
            margin = m_Reach * scale + 1f;
            view = new Rect(view.X - margin, view.Y - margin, view.Width + 2 * margin, view.Height + 2 * margin);
        }
        int drawn = 0;
        for (int k = 0; k < entries.Length; k++)
        {
            ref readonly var e = ref entries[m_Order[k]];
            var sprite = e.Info.Sprite;
            if (sprite is null || sprite.IsDestroyed) continue;
            int handle = sprite.Texture.Handle(backend);
            if (handle == 0) continue;
            var centre = CellGrid.CellToLocal(new Vector3(e.Cell.X + anchor.X, e.Cell.Y + anchor.Y, e.Cell.Z + anchor.Z), size, layout);
            if (early && Project(centre, toPixels, out var at) && !view.Contains(at)) continue;
            if (!Project(centre + e.C0, toPixels, out var p0) || !Project(centre + e.C1, toPixels, out var p1)
                || !Project(centre + e.C2, toPixels, out var p2) || !Project(centre + e.C3, toPixels, out var p3))
                continue;
            var quad = new Quad { P0 = p0, P1 = p1, P2 = p2, P3 = p3, Uv0 = e.Uv0, Uv1 = e.Uv1, Uv2 = e.Uv2, Uv3 = e.Uv3 };
            if (!context.InView(quad.Bounds)) continue;
            backend.DrawQuad(handle, quad, e.Info.Color * tint, blend);
            drawn++;
        }
        return drawn > 0;
    }

    // False for a point at or behind a perspective camera's eye, which has no place on the target.
    private static bool Project(Vector3 local, in Matrix4x4 toPixels, out Vector2 pixel)
    {
        var p = Vector4.Transform(new Vector4(local, 1f), toPixels);
        if (p.W <= 1e-6f)
        {
            pixel = default;
            return false;
        }
        pixel = new Vector2(p.X / p.W, p.Y / p.W);
        return true;
    }
}
