using System.Numerics;
using Platform.Rendering;

namespace Platform.Tilemaps;

/// <summary>
/// Tiles by cell, laid out by the <see cref="CellGrid"/> on this object or above it (a 1 × 1 rectangle
/// grid without one), in this object's space. A <see cref="TileMapRenderer"/> on the same object draws
/// them. Each placed tile's drawing data is asked of its asset when it is placed or refreshed.
/// </summary>
public sealed class TileMap : SceneComponent, IGridLayout
{
    internal struct Entry
    {
        public Vector3Int Cell;
        public TileAsset Tile;
        public TileDrawInfo Info;
        // The sprite's corners around the anchor in map space (tile transform applied), and their uvs.
        public Vector3 C0, C1, C2, C3;
        public Vector2 Uv0, Uv1, Uv2, Uv3;
    }

    private Entry[] m_Entries = new Entry[64];
    private int m_Count;
    private Dictionary<Vector3Int, int> m_Index = [];
    private BoundsInt m_Bounds;
    private bool m_BoundsDirty;
    // Bumped on every change of what is placed or how it draws; the renderer re-sorts on a change.
    internal int m_Version;

    /// <summary>Where in a cell a tile's sprite pivot sits, in cell units ((0.5, 0.5): the centre).</summary>
    public Vector3 TileAnchor { get; set; } = new(0.5f, 0.5f, 0f);

    /// <summary>Tint of every tile, multiplied with each tile's own colour.</summary>
    public Color Color { get; set; } = Color.White;

    public int TileCount => m_Count;

    internal ReadOnlySpan<Entry> Entries => m_Entries.AsSpan(0, m_Count);

    /// <summary>The grid laying out the cells: the nearest one on this object or above it.</summary>
    public CellGrid? Grid => (CellGrid?)SceneObject.GetComponentInParent(typeof(CellGrid), includeInactive: true);

    internal (Vector3 Size, CellLayout Layout) LayoutNow() =>
        Grid is { } grid ? (grid.CellSize, grid.Layout) : (new Vector3(1f, 1f, 0f), CellLayout.Rectangle);

    /// <summary>Places <paramref name="tile"/> at <paramref name="cell"/>; null removes what is there.</summary>
    public void SetTile(Vector3Int cell, TileAsset? tile)
    {
        if (tile is null || tile.IsDestroyed)
        {
            Remove(cell);
            return;
        }
        if (!m_Index.TryGetValue(cell, out int i))
        {
            if (m_Count == m_Entries.Length) Array.Resize(ref m_Entries, m_Entries.Length * 2);
            i = m_Count++;
            m_Index[cell] = i;
            m_BoundsDirty = true;
        }
        ref var e = ref m_Entries[i];
        e.Cell = cell;
        e.Tile = tile;
        Refresh(ref e);
    }

    private void Remove(Vector3Int cell)
    {
        if (!m_Index.Remove(cell, out int i)) return;
        int last = --m_Count;
        if (i != last)
        {
            m_Entries[i] = m_Entries[last];
            m_Index[m_Entries[i].Cell] = i;
        }
        m_Entries[last] = default;
        m_BoundsDirty = true;
        m_Version++;
    }

    public TileAsset? GetTile(Vector3Int cell) => m_Index.TryGetValue(cell, out int i) ? m_Entries[i].Tile : null;

    public T? GetTile<T>(Vector3Int cell) where T : TileAsset => GetTile(cell) as T;

    public bool HasTile(Vector3Int cell) => m_Index.ContainsKey(cell);

    public void ClearAllTiles()
    {
        if (m_Count == 0) return;
        Array.Clear(m_Entries, 0, m_Count);
        m_Count = 0;
        m_Index.Clear();
        m_BoundsDirty = true;
        m_Version++;
    }

    /// <summary>Asks the tile at <paramref name="cell"/> again how it draws.</summary>
    public void RefreshTile(Vector3Int cell)
    {
        if (m_Index.TryGetValue(cell, out int i)) Refresh(ref m_Entries[i]);
    }

    /// <summary>Asks every placed tile again how it draws.</summary>
    public void RefreshAllTiles()
    {
        for (int i = 0; i < m_Count; i++) Refresh(ref m_Entries[i]);
    }

    private void Refresh(ref Entry e)
    {
        var info = TileDrawInfo.Default;
        try
        {
            e.Tile.GetTileDrawInfo(e.Cell, this, ref info);
        }
        finally
        {
            // A tile that failed draws nothing rather than what it drew before.
            e.Info = info;
            Shape(ref e);
            m_Version++;
        }
    }

    private static void Shape(ref Entry e)
    {
        var sprite = e.Info.Sprite;
        if (sprite is null || sprite.IsDestroyed)
        {
            e.C0 = e.C1 = e.C2 = e.C3 = default;
            return;
        }
        var size = sprite.Size;
        float left = -sprite.Pivot.X * size.X, bottom = -sprite.Pivot.Y * size.Y;
        float right = left + size.X, top = bottom + size.Y;
        var m = e.Info.Transform;
        e.C0 = Vector3.Transform(new Vector3(left, bottom, 0), m);
        e.C1 = Vector3.Transform(new Vector3(right, bottom, 0), m);
        e.C2 = Vector3.Transform(new Vector3(right, top, 0), m);
        e.C3 = Vector3.Transform(new Vector3(left, top, 0), m);
        var texture = sprite.Texture;
        float tw = texture.Width, th = texture.Height;
        var r = sprite.Rect;
        float u0 = r.X / tw, u1 = r.XMax / tw;
        float vBottom = 1f - r.Y / th, vTop = 1f - r.YMax / th;
        e.Uv0 = new(u0, vBottom);
        e.Uv1 = new(u1, vBottom);
        e.Uv2 = new(u1, vTop);
        e.Uv3 = new(u0, vTop);
    }

    public Sprite? GetSprite(Vector3Int cell) => m_Index.TryGetValue(cell, out int i) ? m_Entries[i].Info.Sprite : null;

    public Color GetColor(Vector3Int cell) => m_Index.TryGetValue(cell, out int i) ? m_Entries[i].Info.Color : Color.White;

    public Matrix4x4 GetTransformMatrix(Vector3Int cell) => m_Index.TryGetValue(cell, out int i) ? m_Entries[i].Info.Transform : Matrix4x4.Identity;

    public TileFlags GetTileFlags(Vector3Int cell) => m_Index.TryGetValue(cell, out int i) ? m_Entries[i].Info.Flags : TileFlags.None;

    public TileColliderKind GetColliderKind(Vector3Int cell) => m_Index.TryGetValue(cell, out int i) ? m_Entries[i].Info.ColliderKind : TileColliderKind.None;

    /// <summary>The smallest box of cells holding every placed tile (empty at the origin with none).</summary>
    public BoundsInt CellBounds
    {
        get
        {
            if (!m_BoundsDirty) return m_Bounds;
            m_BoundsDirty = false;
            if (m_Count == 0) return m_Bounds = default;
            Vector3Int min = m_Entries[0].Cell, max = min;
            for (int i = 1; i < m_Count; i++)
            {
                min = Vector3Int.Min(min, m_Entries[i].Cell);
                max = Vector3Int.Max(max, m_Entries[i].Cell);
            }
            return m_Bounds = BoundsInt.FromMinMax(min, max + Vector3Int.One);
        }
    }

    public Vector3Int Origin => CellBounds.Min;

    public Vector3Int Size => CellBounds.Size;

    /// <summary>The tiles of every cell in <paramref name="bounds"/>, x fastest, then y, then z; null where none.</summary>
    public TileAsset?[] GetTilesBlock(BoundsInt bounds)
    {
        long count = bounds.CellCount;
        if (count > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(bounds), bounds, "The block holds more cells than an array can.");
        var tiles = new TileAsset?[count];
        if (count == 0) return tiles;
        // Walking the placed tiles beats probing every cell of a sparse block.
        for (int i = 0; i < m_Count; i++)
        {
            var c = m_Entries[i].Cell;
            if (!bounds.Contains(c)) continue;
            long at = (c.X - bounds.XMin) + (long)bounds.Size.X * ((c.Y - bounds.YMin) + (long)bounds.Size.Y * (c.Z - bounds.ZMin));
            tiles[at] = m_Entries[i].Tile;
        }
        return tiles;
    }

    public Vector3 CellToLocalInterpolated(Vector3 cell)
    {
        var (size, layout) = LayoutNow();
        return CellGrid.CellToLocal(cell, size, layout);
    }

    public Vector3 LocalToCellInterpolated(Vector3 local)
    {
        var (size, layout) = LayoutNow();
        return CellGrid.LocalToCell(local, size, layout);
    }

    public Vector3 CellToLocal(Vector3Int cell) => CellToLocalInterpolated(cell);

    public Vector3Int LocalToCell(Vector3 local) => Vector3Int.FloorOf(LocalToCellInterpolated(local));

    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint(CellToLocal(cell));

    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(Transform.InverseTransformPoint(world));

    public Vector3 GetCellCenterLocal(Vector3Int cell) => CellToLocalInterpolated(new Vector3(cell.X + 0.5f, cell.Y + 0.5f, cell.Z));

    public Vector3 GetCellCenterWorld(Vector3Int cell) => Transform.TransformPoint(GetCellCenterLocal(cell));

    public Vector3 LocalToWorld(Vector3 local) => Transform.TransformPoint(local);

    public Vector3 WorldToLocal(Vector3 world) => Transform.InverseTransformPoint(world);

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // The copier copies arrays itself but would share the index with the original.
        m_Index = new Dictionary<Vector3Int, int>(m_Index);
    }
}
