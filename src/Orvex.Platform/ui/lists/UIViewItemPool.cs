namespace Platform.UI;

/// <summary>
/// The idle row views of one template, kept inactive under the list's content. Views are reused last
/// in, first out, so a view returned and taken again in one refresh is the same object.
/// </summary>
public sealed class UIViewItemPool
{
    private readonly Type m_ItemType;
    private readonly Action<UIViewItem>? m_OnCreated;
    private readonly Stack<UIViewItem> m_Idle = new();
    private readonly List<UIViewItem> m_All = [];
    private SceneObject? m_Template;
    private UIRect? m_Content;

    internal UIViewItemPool(string name, Type itemType, Action<UIViewItem>? onCreated)
    {
        Name = name;
        m_ItemType = itemType;
        m_OnCreated = onCreated;
    }

    public string Name { get; }

    public SceneObject? Template => m_Template;

    public float Padding { get; private set; }

    public float StartPosOffset { get; private set; }

    /// <summary>Views made so far, idle or shown.</summary>
    public int CreatedCount => m_All.Count;

    public int IdleCount => m_Idle.Count;

    public void Init(SceneObject template, float padding, float startPosOffset, int initCreateCount, UIRect content)
    {
        m_Template = template;
        Padding = padding;
        StartPosOffset = startPosOffset;
        m_Content = content;
        // The template itself never shows: it is only copied.
        if (template.ActiveSelf && template.Transform.Parent == content) template.SetActive(false);
        for (int i = 0; i < initCreateCount; i++) Recycle(Create());
    }

    public UIViewItem GetItem()
    {
        var item = m_Idle.Count > 0 ? m_Idle.Pop() : Create();
        item.SceneObject.SetActive(true);
        return item;
    }

    public void Recycle(UIViewItem item)
    {
        item.ItemIndex = -1;
        item.SceneObject.SetActive(false);
        m_Idle.Push(item);
    }

    /// <summary>Destroys every view of the pool.</summary>
    public void Clear()
    {
        foreach (var item in m_All) PlatformObject.Destroy(item.SceneObject);
        m_All.Clear();
        m_Idle.Clear();
    }

    private UIViewItem Create()
    {
        var copy = PlatformObject.Instantiate(m_Template!, m_Content);
        copy.Name = m_Template!.Name;
        copy.SetActive(true);
        var item = (UIViewItem)(copy.GetComponent(m_ItemType) ?? copy.AddComponent(m_ItemType));
        item.m_Pool = this;
        m_All.Add(item);
        m_OnCreated?.Invoke(item);
        return item;
    }
}
