using Platform;

/// <summary>The settings of the stacked prompt labels: the view's template and how the stack behaves.</summary>
public class PromptLabelSetting : DataAsset
{
    /// <summary>The view: a UI object carrying a <see cref="PromptLabel"/>.</summary>
    public SceneObject? template;

    /// <summary>How many labels stay visible at most.</summary>
    public int count = 20;

    /// <summary>Seconds one label stays before it hides.</summary>
    public float life = 3.0f;

    /// <summary>Vertical distance between two stacked labels, in the parent's local units.</summary>
    public float space = 40.0f;

    /// <summary>Seconds after a label is shown before the next queued one is.</summary>
    public float wait = 0.5f;
}
