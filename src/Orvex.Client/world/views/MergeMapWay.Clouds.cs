using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tilemaps;
using Color = Platform.Color;

/// <summary>
/// The merge board's clouds: one pooled cloud object per cell of each locked area, under a root object
/// per area; unlocking plays an effect on each and gives them back. Every slot loop runs over this
/// board's own slots, however scripts change <see cref="MaxAreaCount"/> later.
/// </summary>
public partial class MergeMapWay
{
    public List<SceneObject>?[] clouds = [];

    partial void CreateCloudSlots(int count) => clouds = new List<SceneObject>?[count];

    partial void ReleaseAreaClouds(int index, string? die, int effectId)
    {
        var list = clouds[index];
        if (list is null) return;
        foreach (var cloud in list)
        {
            if (cloud is null || cloud.IsDestroyed) continue;
            if (effectId != 0) MapHooks.PlayEffect(effectId, cloud.Transform.Position);
            // A "die" animation keeps the clouds in the scene to play it out; scripts remove them.
            if (string.IsNullOrEmpty(die)) MapHooks.Recycle(cloud);
        }
        clouds[index] = null;
    }

    /// <summary>
    /// Builds the clouds of every locked area: a root from the resource, named by its slot and centred on
    /// the area, and under its child "Main" one cloud per cell from the pool of the slot's cloud row.
    /// </summary>
    public void CreateClouds(TileMap tilemap, string assetBundleName, string resourceName, SceneObject? cloudParent)
    {
        for (int key = 0; key < areas.Length; key++)
        {
            var cells = areas[key];
            if (cells is null) continue;
            int id = cloudsData.GetValueOrDefault(key);
            var row = TGameData<MergeCloudData>.GetData(id);
            if (ResourceManager.Instance.InstantiateResource(assetBundleName, resourceName) is not SceneObject root)
                throw new NullReferenceException($"the cloud root \"{resourceName}\" of the bundle \"{assetBundleName}\" is no scene object");
            string name = key.ToString(CultureInfo.InvariantCulture);
            root.Name = name;
            EngineUtil.SetObjectValue(root, name);
            EngineUtil.AddChild(cloudParent, root);

            int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
            foreach (short cell in cells)
            {
                int x = cell % MaxLength, y = cell / MaxLength;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
            // The root's local position is the world point of the area's middle, as the board's content expects.
            root.Transform.LocalPosition = WorldOf(tilemap, (minX + maxX) * 0.5f + 0.5f, (minY + maxY) * 0.5f + 0.5f);

            var main = EngineUtil.FindChild(root, "Main");
            var list = new List<SceneObject>(cells.Count);
            foreach (short cell in cells)
            {
                // A missing row was logged by the table.
                string? path = row?.GetTemplatePath();
                if (path is null) break;
                if (MapHooks.FromPool(path) is not { } cloud)
                {
                    logger.error($"MergeMapWay: the pool \"{path}\" gave no cloud for area {key}");
                    break;
                }
                cloud.Transform.SetParent(main?.Transform, true);
                cloud.Transform.Position = WorldOf(tilemap, cell % MaxLength + 0.5f, cell / MaxLength + 0.5f);
                cloud.Transform.LocalScale = Vector3.One;
                list.Add(cloud);
            }
            // An earlier list of this slot is dropped, its objects left where they are.
            clouds[key] = list;
        }
    }

    private static Vector3 WorldOf(TileMap tilemap, float x, float y) => tilemap.LocalToWorld(tilemap.CellToLocalInterpolated(new Vector3(x, y, 0f)));

    /// <summary>Forgets every slot's clouds; the objects stay where they are.</summary>
    public void ClearClouds() => Array.Clear(clouds);

    public void CrossFadeArea(int index, string animation) => CrossFadeArea(index, animation, 0.3f, ClipPlayMode.StopSameLayer);

    public void CrossFadeArea(int index, string animation, float fadeLength) => CrossFadeArea(index, animation, fadeLength, ClipPlayMode.StopSameLayer);

    /// <summary>Each cloud's first clip player (on it or its active children) cross-fades to the clip.</summary>
    public void CrossFadeArea(int index, string animation, float fadeLength, ClipPlayMode mode)
    {
        foreach (var cloud in AreaClouds(index)) Find<ClipPlayer>(cloud, index).CrossFade(animation, fadeLength, mode);
    }

    public void PlayArea(int index, string animation) => PlayArea(index, animation, ClipPlayMode.StopSameLayer);

    public void PlayArea(int index, string animation, ClipPlayMode mode)
    {
        foreach (var cloud in AreaClouds(index)) Find<ClipPlayer>(cloud, index).Play(animation, mode);
    }

    public void SetAreaColor(int index, Color color)
    {
        foreach (var cloud in AreaClouds(index)) Find<SpriteRenderer>(cloud, index).Color = color;
    }

    public void SetSortingOrder(int index, int order)
    {
        foreach (var cloud in AreaClouds(index)) Find<SortingGroup>(cloud, index).SortingOrder = order;
    }

    // The slot's clouds; none for a slot without a list. A slot outside the board is the index error.
    private List<SceneObject> AreaClouds(int index) => clouds[index] ?? s_NoClouds;

    private static readonly List<SceneObject> s_NoClouds = [];

    private static T Find<T>(SceneObject cloud, int index) where T : SceneComponent =>
        EngineUtil.GetComponentInChildren<T>(cloud)
        ?? throw new NullReferenceException($"a cloud of area {index} (\"{cloud.Name}\") has no {typeof(T).Name}");
}
