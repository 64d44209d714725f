namespace Orvex.Prompt;

/// <summary>
/// Stacked prompt labels and toasts. So far it takes the texts and shows nothing: the label and toast
/// views come with the prompt widgets.
/// </summary>
public class PromptManager
{
    /// <summary>Shows a prompt label above the interface.</summary>
    public virtual void ShowLabel(string label)
    {
    }

    /// <summary>Shows a toast.</summary>
    public virtual void ShowToast(string label)
    {
    }
}
