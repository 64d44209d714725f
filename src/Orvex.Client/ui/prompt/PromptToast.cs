using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The toast box: one message at a time, queued texts shown one after another in the same box. The box
/// is made on first use and hidden after the last queued text.
/// </summary>
public class PromptToast : Behaviour
{
    public SceneObject? items;

    /// <summary>The template of the toast element.</summary>
    public SceneObject? item;

    public bool waiting;

    public PromptToastSetting? setting;

    public Queue<string> labels = new();

    public PromptToastElementBase? element;

    /// <summary>The one toast element, made on first use under <see cref="items"/> at local position zero.</summary>
    public PromptToastElementBase? Element
    {
        get
        {
            if (PlatformObject.Exists(element)) return element;
            if (!PlatformObject.Exists(item))
            {
                logger.error("PromptToast: the view has no toast element template");
                return null;
            }
            var copy = PlatformObject.Instantiate(item!, PlatformObject.Exists(items) ? items!.Transform : Transform);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.SetActive(true);
            element = copy.GetComponent<PromptToastElementBase>();
            if (element is null) logger.error("PromptToast: the toast element template has no toast element");
            return element;
        }
    }

    public void Show(string text)
    {
        labels.Enqueue(text ?? "");
        if (!waiting) StartRoutine(Check());
    }

    private IEnumerator Check()
    {
        if (waiting) yield break;
        waiting = true;
        try
        {
            var box = Element;
            if (box is null)
            {
                labels.Clear();
                yield break;
            }
            box.SceneObject.SetActive(true);
            while (labels.Count > 0) yield return box.Show(setting?.life ?? 3.0f, labels.Dequeue());
            box.SceneObject.SetActive(false);
        }
        finally
        {
            waiting = false;
        }
    }

    protected override void OnDisable()
    {
        waiting = false;
        if (PlatformObject.Exists(element)) element!.SceneObject.SetActive(false);
    }
}
