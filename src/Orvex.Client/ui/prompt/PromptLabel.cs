using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The stack of floating prompt labels: each new label shows at the bottom, older ones move up by
/// <see cref="PromptLabelSetting.space"/>, each hides on its own after its life, and at most
/// <see cref="PromptLabelSetting.count"/> stay visible. Labels shown while the stack is busy wait their turn,
/// <see cref="PromptLabelSetting.wait"/> seconds apart. Elements are pooled for the life of the view.
/// </summary>
public class PromptLabel : Behaviour
{
    /// <summary>Where label elements are placed.</summary>
    public SceneObject? items;

    /// <summary>The template of one label element.</summary>
    public SceneObject? item;

    public PromptLabelSetting? setting;

    /// <summary>The display routine is running.</summary>
    public bool waiting;

    public Queue<string> labels = new();

    /// <summary>The elements in display, newest first.</summary>
    public List<PromptLabelElementBase> hints = [];

    public Queue<PromptLabelElementBase> caches = new();

    public void Show(string label)
    {
        labels.Enqueue(label ?? "");
        if (!waiting) StartRoutine(Check());
    }

    private IEnumerator Check()
    {
        if (waiting) yield break;
        waiting = true;
        try
        {
            var current = setting ?? new PromptLabelSetting();
            int count = current.count;
            float wait = current.wait;
            while (labels.Count > 0)
            {
                var element = NextElement();
                if (element is null)
                {
                    labels.Clear();
                    yield break;
                }
                element.SceneObject.SetActive(true);
                hints.Insert(0, element);
                // The oldest one still counted hides at once; it leaves the list when its own routine ends.
                if (hints.Count > count && count >= 0) hints[count].SceneObject.SetActive(false);
                for (int i = 0; i < hints.Count; i++) hints[i].Transform.LocalPosition = new Vector3(0f, current.space * i, 0f);
                StartRoutine(WaitElement(element, labels.Dequeue()));
                yield return new WaitSeconds(wait);
            }
        }
        finally
        {
            waiting = false;
        }
    }

    private PromptLabelElementBase? NextElement()
    {
        while (caches.Count > 0)
        {
            var cached = caches.Dequeue();
            if (PlatformObject.Exists(cached)) return cached;
        }
        if (!PlatformObject.Exists(item))
        {
            logger.error("PromptLabel: the view has no label element template");
            return null;
        }
        var copy = PlatformObject.Instantiate(item!, null);
        if (PlatformObject.Exists(items)) copy.Transform.SetParent(items!.Transform, true);
        var element = copy.GetComponent<PromptLabelElementBase>();
        if (element is null)
        {
            logger.error("PromptLabel: the label element template has no label element");
            PlatformObject.Destroy(copy);
        }
        return element;
    }

    private IEnumerator WaitElement(PromptLabelElementBase element, string label)
    {
        yield return element.Show(setting?.life ?? 3.0f, label);
        Recycle(element);
    }

    private void Recycle(PromptLabelElementBase element)
    {
        hints.Remove(element);
        caches.Enqueue(element);
        if (PlatformObject.Exists(element)) element.SceneObject.SetActive(false);
    }

    // Routines stop with the view: what was on display goes back to the pool, and the next label starts a new run.
    protected override void OnDisable()
    {
        waiting = false;
        for (int i = hints.Count - 1; i >= 0; i--) Recycle(hints[i]);
    }
}
