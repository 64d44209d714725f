using Platform;

namespace Orvex.Prompt;

/// <summary>
/// Stacked prompt labels and toasts, shown by text alone. Each view is made from its settings on first
/// use (the built-in "PromptLabelSetting" and "PromptToastSetting" unless others were given) and lives
/// across scene loads until <see cref="Destroy"/>.
/// </summary>
public class PromptManager
{
    private PromptLabelSetting? m_LabelSetting;
    private PromptToastSetting? m_ToastSetting;
    protected global::PromptLabel? promptLabel;
    protected global::PromptToast? promptToast;

    /// <summary>A setting given before first use replaces the built-in one.</summary>
    public PromptLabelSetting? LabelSetting
    {
        get => m_LabelSetting;
        set => m_LabelSetting = value;
    }

    public PromptToastSetting? ToastSetting
    {
        get => m_ToastSetting;
        set => m_ToastSetting = value;
    }

    /// <summary>The label view, made when there is no live one; null (and an error logged) without a usable setting.</summary>
    public global::PromptLabel? PromptLabel
    {
        get
        {
            if (PlatformObject.Exists(promptLabel)) return promptLabel;
            m_LabelSetting ??= BuiltIn<PromptLabelSetting>("PromptLabelSetting");
            promptLabel = Make<global::PromptLabel>(m_LabelSetting?.template, "PromptLabelSetting");
            if (promptLabel is not null) promptLabel.setting = m_LabelSetting;
            return promptLabel;
        }
    }

    public global::PromptToast? PromptToast
    {
        get
        {
            if (PlatformObject.Exists(promptToast)) return promptToast;
            m_ToastSetting ??= BuiltIn<PromptToastSetting>("PromptToastSetting");
            promptToast = Make<global::PromptToast>(m_ToastSetting?.template, "PromptToastSetting");
            if (promptToast is not null) promptToast.setting = m_ToastSetting;
            return promptToast;
        }
    }

    // The client's own prompt resources stand in for a built-in setting that nothing registered.
    private static T? BuiltIn<T>(string name) where T : PlatformObject
    {
        var setting = BuiltinResources.LoadAsset<T>(name);
        if (setting is not null) return setting;
        PromptResources.Register();
        return BuiltinResources.LoadAsset<T>(name);
    }

    private static T? Make<T>(SceneObject? template, string settingName) where T : SceneComponent
    {
        if (!PlatformObject.Exists(template))
        {
            logger.error("PromptManager: " + settingName + " has no view template");
            return null;
        }
        var view = PlatformObject.Instantiate(template!, null);
        var component = view.GetComponent<T>();
        if (component is null)
        {
            logger.error("PromptManager: the view of " + settingName + " has no " + typeof(T).Name);
            PlatformObject.DestroyImmediate(view);
            return null;
        }
        Scenes.KeepAcrossLoads(view);
        return component;
    }

    /// <summary>Shows a prompt label above the interface.</summary>
    public virtual void ShowLabel(string label) => PromptLabel?.Show(label);

    /// <summary>Shows a toast.</summary>
    public virtual void ShowToast(string label) => PromptToast?.Show(label);

    /// <summary>Destroys both views at once; the settings stay, so the next show makes new views from them.</summary>
    public void Destroy()
    {
        if (PlatformObject.Exists(promptLabel)) PlatformObject.DestroyImmediate(promptLabel!.SceneObject);
        if (PlatformObject.Exists(promptToast)) PlatformObject.DestroyImmediate(promptToast!.SceneObject);
        promptLabel = null;
        promptToast = null;
    }
}
