using Platform;
using Platform.Tweening;

/// <summary>
/// An authored screen animation: an ordered list of <see cref="TweenSequenceElement"/> steps that
/// <see cref="GetSequence"/> turns into a new sequence each time it is asked. The component keeps no
/// sequence: a sequence with an <see cref="id"/> stops the earlier ones carrying it, so asking again
/// restarts the animation. Main thread only.
/// </summary>
public sealed class TweenSequence : SceneComponent
{
    /// <summary>A named object for scripts to find (<see cref="GetSceneObject(string)"/>).</summary>
    public sealed class TweenValue
    {
        public string? name;
        public SceneObject? sceneObject;
    }

    /// <summary>Empty for none; otherwise building kills every running tween carrying it first.</summary>
    public string? id;
    public TweenValue[] values = [];
    public TweenSequenceElement[] elements = [];
    public SceneObjectEvent onCreate = new();
    public SceneObjectEvent onStart = new();
    public SceneObjectEvent onPlay = new();
    public SceneObjectEvent onPause = new();
    public SceneObjectEvent onComplete = new();
    public SceneObjectEvent onKill = new();
    public SceneObjectEvent onRewind = new();
    public SceneObjectEvent onStepComplete = new();
    public SceneObjectEvent onUpdate = new();

    // Made once per component, so building again allocates only the sequence's tweens.
    private TweenCallback? m_Start, m_Play, m_Pause, m_Complete, m_Kill, m_Rewind, m_StepComplete, m_Update;

    /// <summary>
    /// A new sequence of the authored steps, killed automatically at its end; it plays from the next
    /// update. Steps that animate nothing are left out and the rest is built.
    /// </summary>
    public Sequence GetSequence()
    {
        bool hasId = !string.IsNullOrEmpty(id);
        // Without completing: the earlier run stops where it is, and this one starts from there.
        if (hasId) Tweens.Kill(id!);
        var sequence = Tweens.Sequence();
        if (hasId) sequence.Id = id;
        if (elements is { } list)
        {
            foreach (var element in list)
            {
                if (element is null) continue;
                switch (element.elementType)
                {
                    case TweenSequenceElement.TweenSequenceElementType.AppendInterval:
                        sequence.AppendInterval(RandomUtil.RangeRandomFloat(element.endValueV2.X, element.endValueV2.Y));
                        continue;
                    case TweenSequenceElement.TweenSequenceElementType.PrependInterval:
                        sequence.PrependInterval(RandomUtil.RangeRandomFloat(element.endValueV2.X, element.endValueV2.Y));
                        continue;
                }
                var tween = element.elementType == TweenSequenceElement.TweenSequenceElementType.PlaySound ? element.SoundStep() : element.GetTween();
                if (tween is null) continue;
                // Nothing outside the sequence holds the step's tween, so it can go back to its pool
                // once the sequence is killed.
                tween.Recyclable = true;
                Place(sequence, element, tween);
            }
        }
        if (onStart.IsSet) sequence.OnStart = m_Start ??= () => onStart.Invoke(SceneObject);
        if (onPlay.IsSet) sequence.OnPlay = m_Play ??= () => onPlay.Invoke(SceneObject);
        if (onPause.IsSet) sequence.OnPause = m_Pause ??= () => onPause.Invoke(SceneObject);
        if (onComplete.IsSet) sequence.OnComplete = m_Complete ??= () => onComplete.Invoke(SceneObject);
        if (onKill.IsSet) sequence.OnKill = m_Kill ??= () => onKill.Invoke(SceneObject);
        if (onRewind.IsSet) sequence.OnRewind = m_Rewind ??= () => onRewind.Invoke(SceneObject);
        if (onStepComplete.IsSet) sequence.OnStepComplete = m_StepComplete ??= () => onStepComplete.Invoke(SceneObject);
        if (onUpdate.IsSet) sequence.OnUpdate = m_Update ??= () => onUpdate.Invoke(SceneObject);
        onCreate.Invoke(SceneObject);
        sequence.AutoKill = true;
        return sequence;
    }

    private static void Place(Sequence sequence, TweenSequenceElement element, Tween tween)
    {
        switch (element.appendType)
        {
            case TweenSequenceElement.TweenSequenceAppendType.Join:
                sequence.Join(tween);
                break;
            case TweenSequenceElement.TweenSequenceAppendType.Insert:
                sequence.Insert(element.atPosition, tween);
                break;
            case TweenSequenceElement.TweenSequenceAppendType.Prepend:
                sequence.Prepend(tween);
                break;
            default:
                sequence.Append(tween);
                break;
        }
    }

    /// <summary>The first step named <paramref name="name"/>, or null.</summary>
    public TweenSequenceElement? GetElement(string? name)
    {
        if (elements is null) return null;
        foreach (var element in elements)
            if (element is not null && element.name == name) return element;
        return null;
    }

    /// <summary>The object of the first named value called <paramref name="name"/>, or null.</summary>
    public SceneObject? GetSceneObject(string? name)
    {
        if (values is null) return null;
        foreach (var value in values)
            if (value is not null && value.name == name) return PlatformObject.Exists(value.sceneObject) ? value.sceneObject : null;
        return null;
    }

    /// <summary>That object's component of <paramref name="type"/>, or null; never adds one.</summary>
    public SceneComponent? GetSceneObject(string? name, Type? type) =>
        type is null ? null : GetSceneObject(name)?.GetComponent(type);
}
