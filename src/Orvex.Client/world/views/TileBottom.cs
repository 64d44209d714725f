using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// The footprint of an object being placed: one isometric tile sprite per cell of a rectangle of map
/// cells, green where placing is allowed and red where it is not, with a drag handle that moves with it.
/// Cells are 1 unit wide and 0.5 high: cell (x, y) sits at ((x − y) · 0.5, (x + y) · 0.25) in the parent.
/// </summary>
public class TileBottom : Behaviour
{
    public SceneObject? m_DragUI;
    public Sprite? m_GreenTile;
    public Sprite? m_RedTile;
    public SceneObject? m_TileTemplete;
    public List<SpriteRenderer> m_Children = new();
    public int m_TileCount;
    public int defaultSorting;
    public SortingGroup? sortingGroup;

    protected override void OnCreate()
    {
        m_TileTemplete = Transform.Find("Tile")?.SceneObject;
        m_TileTemplete?.SetActive(false);
        sortingGroup = SceneObject.GetComponent<SortingGroup>();
        defaultSorting = sortingGroup?.SortingOrder ?? 0;
    }

    /// <summary>Lays out width × height tiles for the cells from (posX, posY); copies made earlier are reused.</summary>
    public void SetArea(int posX, int posY, int width, int height)
    {
        width = Math.Max(width, 0);
        height = Math.Max(height, 0);
        m_TileCount = width * height;
        while (m_Children.Count < m_TileCount && m_TileTemplete is not null)
        {
            var copy = PlatformObject.Instantiate(m_TileTemplete, Transform);
            m_Children.Add(copy.GetComponent<SpriteRenderer>() ?? copy.AddComponent<SpriteRenderer>());
        }
        for (int k = 0; k < m_Children.Count; k++) m_Children[k].SceneObject.SetActive(k < m_TileCount);
        for (int i = 0; i < height; i++)
        {
            for (int j = 0; j < width; j++)
            {
                int k = j + width * i;
                if (k >= m_Children.Count) break;
                m_Children[k].Transform.LocalPosition = new Vector3((posX - posY) * 0.5f + (j - i) * 0.5f, (j + i) * 0.25f, 0f);
            }
        }
        var rise = new Vector3(0f, (posX + posY) * 0.25f, 0f);
        Transform.LocalPosition = rise;
        if (m_DragUI is not null && !m_DragUI.IsDestroyed) m_DragUI.Transform.LocalPosition = rise;
    }

    /// <summary>Green tiles when placing is allowed; red ones, drawn above their neighbours, when it is not.</summary>
    public void SetEnable(bool enable)
    {
        var sprite = enable ? m_GreenTile : m_RedTile;
        for (int k = 0; k < m_TileCount && k < m_Children.Count; k++) m_Children[k].Sprite = sprite;
        if (sortingGroup is not null && !sortingGroup.IsDestroyed) sortingGroup.SortingOrder = enable ? defaultSorting : defaultSorting + 10;
    }
}
