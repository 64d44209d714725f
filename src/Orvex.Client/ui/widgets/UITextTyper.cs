using Platform;
using Platform.RichText;

/// <summary>Reveals the rich-text label of its object one character per interval, then calls its completion once.</summary>
public class UITextTyper : Behaviour
{
    public float m_UpdateInterval = 0.1f;
    private UIRichText? m_Text;
    private string m_Content = "";
    private float m_Timer;
    private Action? m_OnCompleted;
    private int m_Index;

    public string Content => m_Content;

    /// <summary>Characters shown so far.</summary>
    public int Index => m_Index;

    public static UITextTyper? SetText(SceneObject? obj, string? content, Action? onCompleted)
    {
        var typer = EngineUtil.GetComponent<UITextTyper>(obj);
        if (typer is null) return null;
        typer.m_OnCompleted = onCompleted;
        typer.StartTyping(content ?? "");
        return typer;
    }

    protected override void OnCreate() => m_Text = SceneObject.GetComponent<UIRichText>();

    private void StartTyping(string content)
    {
        m_Content = content;
        m_Index = 0;
        m_Text ??= SceneObject.GetComponent<UIRichText>();
        if (m_Text is not null)
        {
            m_Text.Text = content;
            m_Text.MaxVisibleCharacters = 0;
        }
        Enabled = true;
    }

    protected override void OnUpdate()
    {
        // A zero interval would never leave the loop below: it shows everything at once.
        if (m_UpdateInterval <= 0f || m_Index >= m_Content.Length)
        {
            FinishNow();
            return;
        }
        m_Timer += Timing.DeltaTime;
        while (m_Timer > m_UpdateInterval)
        {
            m_Timer -= m_UpdateInterval;
            m_Index++;
            if (m_Index >= m_Content.Length)
            {
                FinishNow();
                return;
            }
            if (m_Text is not null) m_Text.MaxVisibleCharacters = m_Index;
        }
    }

    /// <summary>Shows the whole content, calls the completion (once) and stops typing.</summary>
    public void FinishNow()
    {
        m_Index = m_Content.Length;
        if (m_Text is not null) m_Text.MaxVisibleCharacters = -1;
        var completed = m_OnCompleted;
        m_OnCompleted = null;
        Enabled = false;
        completed?.Invoke();
    }
}
