using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;
using Platform.Tweening;

/// <summary>
/// The fog cover's clouds on a tile map: rows of the cloud table of the style (<see cref="CloudDataNew"/>,
/// largest first), objects from the template pools under
/// the tile map's child "Clouds" (at the scene root without one), placed through the tile map's cell
/// conversion; a dissolving cloud fades its sprite out over a second and then goes back to its pool.
/// </summary>
public sealed class TileMapCloudPlacer : IFogCloudPlacer
{
    public const float FadeSeconds = 1f;

    // One placer serves every update (main thread only), so an update allocates nothing of its own.
    private static readonly TileMapCloudPlacer s_Shared = new();
    private static readonly Stack<Fade> s_FreeFades = new();

    private TileMap? m_Tilemap;
    private Transform? m_Parent;
    private readonly List<CloudDataNew> m_Rows = new(8);

    public static TileMapCloudPlacer For(TileMap tilemap, int index)
    {
        var placer = s_Shared;
        placer.m_Tilemap = tilemap;
        placer.m_Parent = tilemap.Transform.Find("Clouds");
        placer.m_Rows.Clear();
        TGameData<CloudDataNew>.Load(false);
        if (TGameData<CloudDataNew>.s_DataTable is { } table)
            foreach (var row in table.GetDataArray())
                if (row.Index == index) placer.m_Rows.Add(row);
        return placer;
    }

    public void GetRowSizes(int index, List<int> sizes)
    {
        foreach (var row in m_Rows) sizes.Add(row.Size);
    }

    public SceneObject? Place(int row, Vector3 centre, Vector2 offset, float scale)
    {
        if (m_Tilemap is null || MapHooks.FromPool(m_Rows[row].GetTemplatePath()) is not { } cloud) return null;
        var t = cloud.Transform;
        t.SetParent(m_Parent is { IsDestroyed: false } parent ? parent : null, false);
        t.Position = m_Tilemap.LocalToWorld(m_Tilemap.CellToLocalInterpolated(centre)) + new Vector3(offset, 0f);
        t.LocalScale = new Vector3(scale, scale, scale);
        return cloud;
    }

    public void Dissolve(SceneObject? cloud)
    {
        if (cloud is null || cloud.IsDestroyed) return;
        var renderer = cloud.GetComponent<SpriteRenderer>();
        if (renderer is null)
        {
            MapHooks.Recycle(cloud);
            return;
        }
        var fade = s_FreeFades.Count > 0 ? s_FreeFades.Pop() : new Fade();
        fade.Cloud = cloud;
        fade.Renderer = renderer;
        var tween = renderer.FadeTo(0f, FadeSeconds);
        tween.Recyclable = true;
        tween.OnComplete = fade.Done;
    }

    /// <summary>One cloud fading out; kept for the next one once its object is back in the pool.</summary>
    private sealed class Fade
    {
        public SceneObject? Cloud;
        public SpriteRenderer? Renderer;
        public readonly TweenCallback Done;

        public Fade() => Done = Finish;

        private void Finish()
        {
            if (Renderer is { IsDestroyed: false } renderer) renderer.Color = Color.White;
            if (Cloud is { IsDestroyed: false } cloud) MapHooks.Recycle(cloud);
            Cloud = null;
            Renderer = null;
            s_FreeFades.Push(this);
        }
    }
}
