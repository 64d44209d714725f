using Platform;

/// <summary>The settings of the toasts: the view's template and how long a toast shows.</summary>
public class PromptToastSetting : DataAsset
{
    /// <summary>The view: a UI object carrying a <see cref="PromptToast"/>.</summary>
    public SceneObject? template;

    public float life = 3.0f;
}
