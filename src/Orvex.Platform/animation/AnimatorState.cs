namespace Platform.Animation;

/// <summary>A state of a layer: the clip it plays (a clip may be only a name and a length), its speed, its transitions and behaviours.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip = null)
{
    public string Name { get; } = name;

    public AnimationClip? Clip { get; set; } = clip;

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter { get; set; }

    public List<AnimatorTransition> Transitions { get; } = [];

    /// <summary>The behaviours of the state; each animator works on its own copies.</summary>
    public List<StateBehaviour> Behaviours { get; } = [];

    /// <summary>Seconds of one play (1 for a state without a clip, so its normalised time still runs).</summary>
    public float Length => Clip is { } clip && clip.Length > 0f ? clip.Length : 1f;

    public bool IsLooping => Clip?.IsLooping ?? false;

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }
}
