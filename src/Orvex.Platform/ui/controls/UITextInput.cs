namespace Platform.UI;

/// <summary>
/// A one-line text field: a click (or being selected) focuses it, typed characters are appended within
/// <see cref="CharacterLimit"/> and <see cref="ContentType"/>, Backspace removes the last one, submit ends
/// the edit and reports the text, cancel ends it and restores the text it had on focus. The text shows
/// in <see cref="TextLabel"/>; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public class UITextInput : UISelectable, IPointerClickReceiver, ISubmitReceiver, ICancelReceiver, IUpdateSelectedReceiver
{
    private string m_Text = "";
    private string m_TextOnFocus = "";
    private bool m_Focused;
    private float m_NextBackspace;

    public UIAction<string> OnValueChanged { get; private set; } = new();

    public UIAction<string> OnEndEdit { get; private set; } = new();

    public UIAction<string> OnSubmit { get; private set; } = new();

    /// <summary>
    /// Sees every typed character before it is added, with the text so far and the character's index:
    /// it returns the character to add, another one, or '\0' to add nothing. Control characters such as
    /// a line feed reach it too, and are dropped afterwards unless it turned them into others.
    /// </summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public UILabel? TextLabel { get; set; }

    public UIVisual? Placeholder { get; set; }

    /// <summary>The most characters the text may have; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UIInputContent ContentType { get; set; }

    public bool IsFocused => m_Focused;

    public string Text
    {
        get => m_Text;
        set => Set(value, true);
    }

    public void SetTextWithoutNotify(string value) => Set(value, false);

    private void Set(string? value, bool notify)
    {
        value ??= "";
        var accepted = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
            if (Accepts(accepted, c)) accepted.Append(c);
        var text = accepted.ToString();
        if (text == m_Text) return;
        m_Text = text;
        Show();
        if (notify) OnValueChanged.Invoke(m_Text);
    }

    private bool Accepts(System.Text.StringBuilder text, char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return false;
        return ContentType switch
        {
            UIInputContent.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0),
            UIInputContent.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && text.Length == 0) || (c == '.' && !Contains(text, '.')),
            UIInputContent.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    private static bool Contains(System.Text.StringBuilder text, char c)
    {
        for (int i = 0; i < text.Length; i++)
            if (text[i] == c) return true;
        return false;
    }

    private void Show()
    {
        if (TextLabel is { IsDestroyed: false } label)
            label.Text = ContentType == UIInputContent.Password ? new string('*', m_Text.Length) : m_Text;
        if (Placeholder is { IsDestroyed: false } placeholder) placeholder.CrossFadeAlpha(m_Text.Length == 0 ? 1f : 0f, 0f, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        if (m_Focused) DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (m_Focused || !IsActiveAndEnabled || !IsInteractable()) return;
        m_Focused = true;
        m_TextOnFocus = m_Text;
        if (UIEventSystem.Current is { } system && !ReferenceEquals(system.Selected, SceneObject)) system.SetSelected(SceneObject);
    }

    public void DeactivateInputField()
    {
        if (!m_Focused) return;
        m_Focused = false;
        OnEndEdit.Invoke(m_Text);
    }

    public virtual void OnPointerClick(UIPointerEventData eventData)
    {
        if (eventData.Button == UIPointerButton.Left) ActivateInputField();
    }

    public override void OnSelect(UIEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(UIEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnUpdateSelected(UIEventData eventData)
    {
        if (!m_Focused) return;
        var typed = InputState.TypedText;
        if (typed.Length > 0 && OnValidateInput is { } validate)
        {
            // One character at a time: the validator may change the text itself (a command line clears it).
            foreach (char typedChar in typed)
            {
                char c = validate(m_Text, m_Text.Length, typedChar);
                if (c == '\0' || !m_Focused) continue;
                var text = new System.Text.StringBuilder(m_Text);
                if (Accepts(text, c)) Set(m_Text + c, true);
            }
        }
        else if (typed.Length > 0)
        {
            var text = new System.Text.StringBuilder(m_Text);
            foreach (char c in typed)
                if (Accepts(text, c)) text.Append(c);
            Set(text.ToString(), true);
        }
        float now = Timing.UnscaledTime;
        if (m_Text.Length > 0 && (InputState.GetKeyDown(Key.Backspace) || (InputState.GetKey(Key.Backspace) && now >= m_NextBackspace)))
        {
            m_NextBackspace = now + (InputState.GetKeyDown(Key.Backspace) ? 0.5f : 0.05f);
            Set(m_Text[..^1], true);
        }
        eventData.Use();
    }

    /// <summary>A focused field keeps the arrow keys; they move the selection only when it is not being edited.</summary>
    public override void OnMove(UIAxisEventData eventData)
    {
        if (m_Focused) return;
        base.OnMove(eventData);
    }

    void ISubmitReceiver.OnSubmit(UIEventData eventData)
    {
        if (!m_Focused)
        {
            ActivateInputField();
            return;
        }
        OnSubmit.Invoke(m_Text);
        DeactivateInputField();
    }

    public void OnCancel(UIEventData eventData)
    {
        if (!m_Focused) return;
        Set(m_TextOnFocus, true);
        DeactivateInputField();
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        OnValueChanged = new UIAction<string>();
        OnEndEdit = new UIAction<string>();
        OnSubmit = new UIAction<string>();
        OnValidateInput = null;
        m_Focused = false;
    }
}
