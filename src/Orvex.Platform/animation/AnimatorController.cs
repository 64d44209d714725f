namespace Platform.Animation;

/// <summary>
/// The authored state machine an animator runs: parameters and layers of states. A controller may be
/// shared by many animators; each keeps its own parameter values, times and behaviour copies.
/// </summary>
public sealed class AnimatorController : PlatformObject
{
    public AnimatorController(string name = "") => Name = name;

    public List<AnimatorParameter> Parameters { get; } = [];

    public List<AnimatorLayer> Layers { get; } = [];

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        Layers.Add(layer);
        return layer;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterKind kind, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, kind, defaultValue));
        return this;
    }

    /// <summary>Every clip its states play, each once, in layer and state order.</summary>
    public List<AnimationClip> Clips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var layer in Layers)
                foreach (var state in layer.States)
                    if (state.Clip is { } clip && !clips.Contains(clip)) clips.Add(clip);
            return clips;
        }
    }

    /// <summary>
    /// A controller of one layer with a looping state per name (lengths as given), the first being the
    /// default: what a skeleton needs to be driven by state names.
    /// </summary>
    public static AnimatorController FromStates(string name, IEnumerable<(string Name, float Length, bool Loop)> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        var controller = new AnimatorController(name);
        var layer = controller.AddLayer("Base Layer");
        foreach (var (stateName, length, loop) in states)
        {
            var clip = new AnimationClip(stateName) { Length = length, IsLooping = loop };
            layer.AddState(stateName, clip);
        }
        return controller;
    }
}
