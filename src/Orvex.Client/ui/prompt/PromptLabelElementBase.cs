using System.Collections;
using Platform;

/// <summary>One element of the prompt-label stack.</summary>
public abstract class PromptLabelElementBase : Behaviour
{
    /// <summary>Shows <paramref name="label"/> for <paramref name="life"/> seconds, then hides it; the routine ends when it is hidden.</summary>
    public virtual IEnumerator Show(float life, string label)
    {
        yield break;
    }
}
