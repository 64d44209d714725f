namespace Platform.UI;

/// <summary>
/// A choice of one text out of a list: the caption shows the chosen one; a click opens
/// <see cref="List"/>, a panel filled with one copy of <see cref="ItemTemplate"/> (a button with a
/// label) per option, and a click on one of them chooses it and closes the panel.
/// </summary>
public class UIDropdown : UISelectable, IPointerClickReceiver, ISubmitReceiver
{
    private readonly List<string> m_Options = [];
    private readonly List<SceneObject> m_Items = [];
    private int m_Value;

    public UIAction<int> OnValueChanged { get; private set; } = new();

    public UILabel? Caption { get; set; }

    /// <summary>The panel of choices, inactive while closed; the items go under <see cref="ItemParent"/>, or under it when that is not set.</summary>
    public UIRect? List { get; set; }

    public Transform? ItemParent { get; set; }

    public UIButton? ItemTemplate { get; set; }

    public IReadOnlyList<string> Options => m_Options;

    /// <summary>The chosen index, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public bool IsOpen => List is { IsDestroyed: false } list && list.SceneObject.ActiveSelf;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        Show();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var option in options) m_Options.Add(option ?? "");
        Show();
    }

    private void Set(int value, bool notify)
    {
        value = m_Options.Count == 0 ? 0 : Math.Clamp(value, 0, m_Options.Count - 1);
        if (value == m_Value)
        {
            Show();
            return;
        }
        m_Value = value;
        Show();
        if (notify) OnValueChanged.Invoke(m_Value);
    }

    private void Show()
    {
        if (Caption is { IsDestroyed: false } caption) caption.Text = m_Value < m_Options.Count ? m_Options[m_Value] : "";
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        Close();
        base.OnDisable();
    }

    public void Open()
    {
        if (List is not { IsDestroyed: false } list || ItemTemplate is not { IsDestroyed: false } template) return;
        var parent = ItemParent ?? list;
        foreach (var item in m_Items) PlatformObject.Destroy(item);
        m_Items.Clear();
        list.SceneObject.SetActive(true);
        for (int i = 0; i < m_Options.Count; i++)
        {
            var item = PlatformObject.Instantiate(template.SceneObject, parent);
            item.SetActive(true);
            item.Name = "Item " + i;
            if (item.GetComponentInChildren<UILabel>() is { } label) label.Text = m_Options[i];
            int index = i;
            item.GetComponent<UIButton>()?.OnClick.AddListener(() =>
            {
                Value = index;
                Close();
            });
            m_Items.Add(item);
        }
    }

    public void Close()
    {
        if (List is { IsDestroyed: false } list) list.SceneObject.SetActive(false);
    }

    public virtual void OnPointerClick(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left || !IsInteractable()) return;
        if (IsOpen) Close();
        else Open();
    }

    public virtual void OnSubmit(UIEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsOpen) Close();
        else Open();
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = new UIAction<int>();
    }
}
