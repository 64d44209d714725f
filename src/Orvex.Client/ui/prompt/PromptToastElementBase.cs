using System.Collections;
using Platform;

/// <summary>The box of the toasts.</summary>
public abstract class PromptToastElementBase : Behaviour
{
    /// <summary>Shows <paramref name="label"/> for <paramref name="life"/> seconds, then hides it; the routine ends when it is hidden.</summary>
    public virtual IEnumerator Show(float life, string label)
    {
        yield break;
    }
}
