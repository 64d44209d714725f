using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

/// <summary>
/// A ground tile that draws the sprite of its cell's pattern index (the cell's entry in the tile map's
/// <see cref="SurfaceLayer"/>), now and then one of that pattern's random variants.
/// </summary>
public class SurfaceTile : TileAsset, IComparable<SurfaceTile>
{
    /// <summary>The variants of one pattern.</summary>
    public class RandomData
    {
        public int patternIndex;
        public List<Sprite> sprites = new();
    }

    public bool m_EnableBrush = true;
    public string m_Description = "";
    public TileLayer m_TileLayer;
    public int m_RenderingLayer;
    public Color m_Color = Color.White;
    public List<Sprite> m_Sprites = new();
    public float m_RandomChance = 0.2f;
    public List<RandomData> m_RandomData = new();

    public bool EnableBrush { get => m_EnableBrush; set => m_EnableBrush = value; }
    public string Description { get => m_Description; set => m_Description = value; }
    public TileLayer LogicLayer { get => m_TileLayer; set => m_TileLayer = value; }
    public int RenderingLayer { get => m_RenderingLayer; set => m_RenderingLayer = value; }
    public Color Color { get => m_Color; set => m_Color = value; }
    public List<Sprite> Sprites { get => m_Sprites; set => m_Sprites = value; }
    public float RandomChance { get => m_RandomChance; set => m_RandomChance = value; }
    public List<RandomData> RandomDatas { get => m_RandomData; set => m_RandomData = value; }

    public Sprite? DefaultSprite => m_Sprites.Count > 0 ? m_Sprites[0] : null;

    public int CompareTo(SurfaceTile? other) => other is null ? 1 : m_TileLayer.CompareTo(other.m_TileLayer);

    /// <summary>A pattern index outside the sprite list is an error: the authored data does not match the tile.</summary>
    public override void GetTileDrawInfo(Vector3Int cell, TileMap map, ref TileDrawInfo info)
    {
        int pattern = SurfaceLayer.GetPatternIndex(map, cell);
        var sprite = m_Sprites[pattern];
        if (RandomUtil.random.NextDouble() < m_RandomChance)
        {
            // A later matching entry overrides an earlier one.
            foreach (var data in m_RandomData)
                if (data.patternIndex == pattern && data.sprites.Count >= 2)
                    sprite = data.sprites[RandomUtil.random.Next(data.sprites.Count)];
        }
        info.Sprite = sprite;
        info.Transform = System.Numerics.Matrix4x4.Identity;
        info.Flags = TileFlags.LockColor | TileFlags.LockTransform;
        info.ColliderKind = TileColliderKind.None;
        info.Color = m_Color;
    }
}
