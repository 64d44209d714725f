/*
 * Keeps the run-time state of an animator controller and moves it forward one update at a time.
 * Rebind builds a run for each layer and each of its states; Play, CrossFade and the parameter
 * setters then change those runs between updates. Update takes the layers in order: UpdateLayer
 * reports pending switches, advances the clocks, looks for a transition and calls the behaviours,
 * and Pose then mixes the clips from the resulting times. Callbacks run in the middle of this, so
 * the code reads shared fields again after them and refuses nested updates.
 */
namespace Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: each layer plays one state (two while a
/// transition blends them), advancing in the frame's animation pass, taking transitions when their
/// conditions and exit times are met, calling the states' behaviours (enter when a state is entered or
/// begins to blend in, update once per animator update, exit when it is left or has blended out) and
/// sending clip events to the object's behaviours by method name. The first layer poses fully, later
/// ones blend over it by their weight.
/// </summary>
public sealed class StateAnimator : Behaviour, IAnimated
{
    /// <summary>
    /// One object stands for a state of a layer until the next Rebind and is reused on each entry,
    /// so states can be compared by reference, and Time and Fresh have to be set again whenever the
    /// state is entered.
    /// </summary>
    private sealed class StateRun(AnimatorState state, StateBehaviour[] behaviours)
    {
        public readonly AnimatorState State = state;
        public readonly StateBehaviour[] Behaviours = behaviours;
        // Seconds played (speed included) since the state was entered.
        public float Time;
        /// <summary>
        /// True from entry until the end of the first Advance, which hands it to the clip's event
        /// check before clearing it.
        /// </summary>
        public bool Fresh;
    }

    private sealed class LayerRun(AnimatorLayer layer, StateRun[] states)
    {
        public readonly AnimatorLayer Layer = layer;
        public readonly StateRun[] States = states;
        /// <summary>
        /// Starts at the layer's default and returns to it on Rebind. For layer 0 this value is not
        /// used: GetLayerWeight and Pose take 1 there.
        /// </summary>
        public float Weight = layer.DefaultWeight;
        public StateRun? Current;
        /// <summary>
        /// Non-null exactly while the layer blends; this is the only mark of a running transition.
        /// </summary>
        public StateRun? Next;
        public float TransitionTime;
        public float TransitionDuration;
        // Set by Play: behaviours hear of the switch in the next update, as they do of transitions.
        public StateRun? PendingExit;
        /// <summary>
        /// While set, Current has not been told of its entry. UpdateLayer looks at PendingExit only
        /// when this is set, so the two belong together.
        /// </summary>
        public bool PendingEnter;
    }

    /// <summary>
    /// All kinds share one float, with bools and triggers held as 0 or 1. As a struct it comes out
    /// of the dictionary as a copy, so a change counts only once it is stored back.
    /// </summary>
    private struct Parameter
    {
        public AnimatorParameterKind Kind;
        /// <summary>
        /// Integers beyond 16777216 lose exactness here: 16777217 reads back as 16777216.
        /// </summary>
        public float Value;
    }

    private AnimatorController? m_Controller;
    private LayerRun[] m_Layers = [];
    private Dictionary<string, Parameter> m_Parameters = new(StringComparer.Ordinal);
    private ClipTargets? m_Targets;
    /// <summary>
    /// Filled by the first visibility check and dropped by Rebind; renderers added below the object
    /// in between are not looked at.
    /// </summary>
    private Rendering.Renderer[]? m_Renderers;
    private int m_AnimationSlot = -1;
    /// <summary>
    /// Set while Update runs, so that a behaviour or clip event calling Update does not advance the
    /// layers a second time.
    /// </summary>
    private bool m_Updating;

    ref int IAnimated.AnimationSlot => ref m_AnimationSlot;

    /// <summary>The state machine; setting it starts every layer in its default state with fresh parameters.</summary>
    public AnimatorController? Controller
    {
        get => m_Controller;
        set
        {
            // There is no check for an equal value: assigning the same controller again also
            // restarts the layers and resets the parameters.
            m_Controller = value;
            Rebind();
        }
    }

    /// <summary>Multiplies the time every state advances by.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Chooses between the two deltas of the animation pass; a direct call of Update uses the time
    /// it is given.
    /// </summary>
    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>
    /// CullCompletely stops the animation pass before any time is added while no renderer is
    /// visible. With AlwaysAnimate the pose is written regardless; in other modes the states still
    /// advance but the pose waits until something is visible.
    /// </summary>
    public AnimatorCullingMode CullingMode { get; set; }

    /// <summary>Whether unknown states and parameters are logged.</summary>
    public bool LogWarnings { get; set; } = true;

    public int LayerCount => m_Layers.Length;

    public string GetLayerName(int layer) => Layer(layer)?.Layer.Name ?? "";

    /// <summary>
    /// Layer 0 reports 1 even after SetLayerWeight(0, 0.5), matching Pose; an index out of range
    /// gives 0.
    /// </summary>
    public float GetLayerWeight(int layer) => layer == 0 ? 1f : Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (Layer(layer) is { } run) run.Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Every clip of the controller, for lengths by name.</summary>
    public IReadOnlyList<AnimationClip> Clips => m_Controller?.Clips ?? [];

    /// <summary>
    /// The unsigned comparison covers both ends: -1 becomes 4294967295 and fails like an index that
    /// is too large.
    /// </summary>
    private LayerRun? Layer(int index) => (uint)index < (uint)m_Layers.Length ? m_Layers[index] : null;

    /// <summary>Starts the layers over in their default states and the parameters at their defaults.</summary>
    public void Rebind()
    {
        // Playing states are dropped without an exit call, and weights set by SetLayerWeight are
        // lost with the old layer runs.
        m_Parameters.Clear();
        m_Targets = null;
        m_Renderers = null;
        var controller = m_Controller;
        if (controller is null)
        {
            m_Layers = [];
            return;
        }
        foreach (var p in controller.Parameters)
            m_Parameters[p.Name] = new Parameter { Kind = p.Kind, Value = p.DefaultValue };
        m_Layers = new LayerRun[controller.Layers.Count];
        for (int i = 0; i < m_Layers.Length; i++)
        {
            var layer = controller.Layers[i];
            var states = new StateRun[layer.States.Count];
            for (int s = 0; s < states.Length; s++)
            {
                var state = layer.States[s];
                var copies = new StateBehaviour[state.Behaviours.Count];
                // The controller's behaviours serve as templates; copying them keeps one
                // animator's fields from showing up in another that uses the same controller.
                for (int b = 0; b < copies.Length; b++) copies[b] = state.Behaviours[b].Copy();
                states[s] = new StateRun(state, copies);
            }
            var run = new LayerRun(layer, states);
            // A missing or unknown default name falls back to the first state. A layer without
            // states keeps Current null and is passed over by UpdateLayer and Pose.
            var start = (layer.DefaultState is { } name ? Find(run, name) : null) ?? (states.Length > 0 ? states[0] : null);
            if (start is not null)
            {
                run.Current = start;
                start.Time = 0f;
                start.Fresh = true;
                // The entry is only noted here; OnStateEnter follows in the first update.
                run.PendingEnter = true;
            }
            m_Layers[i] = run;
        }
    }

    /// <summary>
    /// Names match exactly, case included, and the first of several equal names wins.
    /// </summary>
    private static StateRun? Find(LayerRun layer, string name)
    {
        foreach (var s in layer.States)
            if (s.State.Name == name) return s;
        return null;
    }

    /// <summary>The layer and state of a name: a state name, or "layer name.state name".</summary>
    private (int Layer, StateRun? State) Resolve(string name, int layer)
    {
        // With a given layer, its index comes back even when the state is null, so callers must
        // test the state. A plain name is tried before the qualified form.
        if (layer >= 0) return (layer, Layer(layer) is { } run ? Find(run, name) ?? FindQualified(run, name) : null);
        for (int i = 0; i < m_Layers.Length; i++)
        {
            var found = Find(m_Layers[i], name) ?? FindQualified(m_Layers[i], name);
            if (found is not null) return (i, found);
        }
        return (-1, null);
    }

    /// <summary>
    /// For the layer "Base Layer" (10 characters), "Base Layer.idle" has its dot at index 10 and
    /// the state name from index 11. "Base Layer." is too short, since something must follow the
    /// dot.
    /// </summary>
    private static StateRun? FindQualified(LayerRun layer, string name)
    {
        string prefix = layer.Layer.Name;
        return name.Length > prefix.Length + 1 && name.StartsWith(prefix, StringComparison.Ordinal) && name[prefix.Length] == '.'
            ? Find(layer, name[(prefix.Length + 1)..])
            : null;
    }

    public bool HasState(int layer, string name) => Resolve(name, layer).State is not null;

    /// <summary>
    /// Switches a layer (-1: the first that has the state) to <paramref name="stateName"/> at once, at
    /// <paramref name="normalizedTime"/> (negative infinity: from its start, or where it is when it
    /// already plays); the pose follows at the next update.
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var (li, state) = Resolve(stateName, layer);
        if (state is null)
        {
            if (LogWarnings) PlatformLog.Warning($"Animator on \"{Name}\": no state is named \"{stateName}\".");
            return false;
        }
        var run = m_Layers[li];
        // A state that plays alone is left running, with no exit or entry calls. During a blend
        // even the current state counts as a switch and starts over.
        bool same = ReferenceEquals(run.Current, state) && run.Next is null;
        if (!same)
        {
            // A state whose entry was not reported yet is left without an exit report.
            if (!run.PendingEnter) run.PendingExit = run.Current;
            // The incoming state heard of its entry when the blend began, so it is told of its
            // exit at once rather than through PendingExit, which holds one state.
            if (run.Next is not null && !ReferenceEquals(run.Next, state)) ExitState(run.Next, li);
            run.Next = null;
            run.Current = state;
            // If A plays and B then C are played before an update, PendingExit stays A and Current
            // is C: the update reports the exit of A and the entry of C, and B hears nothing.
            run.PendingEnter = true;
            state.Time = 0f;
            state.Fresh = true;
        }
        // The time is a share of the state's length: 1.5 with a length of 2 gives 3 seconds. NaN
        // and positive infinity count as 0.
        if (!float.IsNegativeInfinity(normalizedTime)) state.Time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * state.State.Length;
        return true;
    }

    /// <summary>Blends a layer from what it plays to <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public bool CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        var (li, state) = Resolve(stateName, layer);
        if (state is null)
        {
            if (LogWarnings) PlatformLog.Warning($"Animator on \"{Name}\": no state is named \"{stateName}\".");
            return false;
        }
        var run = m_Layers[li];
        // The negated test also sends NaN to Play. The time passed on is 0 by default, so a state
        // that already plays goes back to its start, unlike with a plain Play.
        if (run.Current is null || !(seconds > 0f)) return Play(stateName, li, normalizedTime);
        // A layer can hold only two states, so a running blend is completed first: its outgoing
        // state exits and its incoming one becomes the state to blend from.
        if (run.Next is not null) FinishTransition(run, li);
        BeginTransition(run, li, state, seconds, normalizedTime);
        return true;
    }

    public void SetFloat(string name, float value) => SetParameter(name, value, AnimatorParameterKind.Float);

    public void SetInteger(string name, int value) => SetParameter(name, value, AnimatorParameterKind.Int);

    public void SetBool(string name, bool value) => SetParameter(name, value ? 1f : 0f, AnimatorParameterKind.Bool);

    public void SetTrigger(string name) => SetParameter(name, 1f, AnimatorParameterKind.Trigger);

    public void ResetTrigger(string name) => SetParameter(name, 0f, AnimatorParameterKind.Trigger);

    /// <summary>
    /// Reads a parameter of any kind as its stored number; an unknown name gives 0 without a log
    /// entry.
    /// </summary>
    public float GetFloat(string name) => m_Parameters.TryGetValue(name, out var p) ? p.Value : 0f;

    /// <summary>
    /// The cast cuts off the fraction, so a float parameter of 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)GetFloat(name);

    public bool GetBool(string name) => GetFloat(name) != 0f;

    public bool HasParameter(string name) => m_Parameters.ContainsKey(name);

    private void SetParameter(string name, float value, AnimatorParameterKind kind)
    {
        if (!m_Parameters.TryGetValue(name, out var p))
        {
            if (LogWarnings) PlatformLog.Warning($"Animator on \"{Name}\": no parameter is named \"{name}\".");
            return;
        }
        // Bool and Trigger may stand in for each other; any other mismatch is refused, such as
        // SetInteger on a Float. The declared kind stays, so a Bool set through SetTrigger is not
        // used up by a transition.
        if (p.Kind != kind && !(p.Kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger && kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger))
        {
            if (LogWarnings) PlatformLog.Warning($"Animator on \"{Name}\": parameter \"{name}\" is a {p.Kind}, not a {kind}.");
            return;
        }
        p.Value = value;
        m_Parameters[name] = p;
    }

    /// <summary>
    /// Without a current state the result is the default record, whose Name is null.
    /// </summary>
    public StateInfo GetCurrentStateInfo(int layer) => Layer(layer)?.Current is { } s ? Info(s) : default;

    /// <summary>The state blending in, or an empty record outside a transition.</summary>
    public StateInfo GetNextStateInfo(int layer) => Layer(layer)?.Next is { } s ? Info(s) : default;

    public bool IsInTransition(int layer) => Layer(layer)?.Next is not null;

    /// <summary>
    /// Multiplies state speed, animator speed and the optional parameter: 1 × 2 × 0.5 gives 1. A
    /// speed parameter that does not exist reads as 0 and holds the state still.
    /// </summary>
    private float StateSpeed(StateRun s)
    {
        float speed = s.State.Speed * Speed;
        if (s.State.SpeedParameter is { } p) speed *= GetFloat(p);
        return speed;
    }

    /// <summary>
    /// Time is not wrapped, so 5 seconds in a state of length 2 give a normalised time of 2.5.
    /// </summary>
    private StateInfo Info(StateRun s) =>
        new(s.State.Name, s.Time / s.State.Length, s.State.Length, StateSpeed(s), s.State.IsLooping);

    /// <summary>
    /// What a layer shows now, for views that pose something other than transforms (skeletons): the
    /// state playing and its seconds, and while blending the state coming in, its seconds and weight.
    /// </summary>
    public bool GetPlayback(int layer, out AnimatorState? current, out float currentTime, out AnimatorState? next, out float nextTime, out float nextWeight)
    {
        var run = Layer(layer);
        current = run?.Current?.State;
        currentTime = run?.Current?.Time ?? 0f;
        next = run?.Next?.State;
        nextTime = run?.Next?.Time ?? 0f;
        // Uses the same formula as Pose, so that other views blend in step with the transforms; a
        // change to one belongs in both.
        nextWeight = run?.Next is null ? 0f : run.TransitionDuration > 0f ? Math.Clamp(run.TransitionTime / run.TransitionDuration, 0f, 1f) : 1f;
        return current is not null;
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // A copy runs the controller afresh with its own states, behaviour copies and parameters.
        m_AnimationSlot = -1;
        m_Updating = false;
        // Replaced before Rebind, which clears the dictionary in place: if it were still shared
        // with the source, the source would lose its values.
        m_Parameters = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        Rebind();
    }

    protected override void OnEnable() => Animators.s_Animators.Add(this);

    protected override void OnDisable() => Animators.s_Animators.Remove(this);

    void IAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        if (CullingMode == AnimatorCullingMode.CullCompletely && !AnyRendererVisible()) return;
        Update(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds now (0 applies what was set) and poses the object.</summary>
    public void Update(float deltaTime)
    {
        if (m_Updating || IsDestroyed) return;
        // Negative, NaN and infinite times become 0. The update still runs, so pending switches,
        // transitions and behaviour updates happen.
        if (!(deltaTime >= 0f) || !float.IsFinite(deltaTime)) deltaTime = 0f;
        m_Updating = true;
        try
        {
            // The array field is read on each pass because a callback may set the controller and
            // so replace it with one of another length.
            for (int li = 0; li < m_Layers.Length; li++)
            {
                UpdateLayer(m_Layers[li], li, deltaTime);
                // A behaviour or clip event may have destroyed the animator; the remaining layers
                // and the pose are then skipped.
                if (IsDestroyed) return;
            }
            if (CullingMode == AnimatorCullingMode.AlwaysAnimate || AnyRendererVisible()) Pose();
        }
        finally
        {
            // Also reached by the early return and by exceptions; a flag left set would make every
            // later Update return at once.
            m_Updating = false;
        }
    }

    private void UpdateLayer(LayerRun run, int li, float dt)
    {
        if (run.PendingEnter)
        {
            // Cleared before the callbacks, so that a Play made inside them leaves its own request
            // for the next update.
            run.PendingEnter = false;
            var exit = run.PendingExit;
            run.PendingExit = null;
            // Playing away and back before an update makes the same state both pending and
            // current; it gets no exit call, since it still plays.
            if (exit is not null && !ReferenceEquals(exit, run.Current)) ExitState(exit, li);
            if (run.Current is { } entered) EnterState(entered, li);
        }
        var current = run.Current;
        if (current is null) return;

        // Kept from before the advance so that Takes can tell whether this step crossed an exit
        // time.
        float previous = current.Time;
        Advance(current, dt);
        // Transitions are looked for only outside a blend, so a running blend is not interrupted
        // by them and triggers set meanwhile stay set.
        bool blending = run.Next is not null;
        if (blending)
        {
            Advance(run.Next!, dt);
            // The blend runs on the update's own time; state and animator speeds do not shorten
            // it.
            run.TransitionTime += dt;
        }
        else if (FindTransition(run, current, previous) is { } t && Find(run, t.Destination) is { } destination)
        {
            // A relative duration is a share of the state being left: 0.25 of a length of 2 is 0.5
            // seconds.
            float duration = t.FixedDuration ? t.Duration : t.Duration * current.State.Length;
            BeginTransition(run, li, destination, duration, t.Offset);
        }

        UpdateState(run.Current!, li);
        if (run.Next is { } next) UpdateState(next, li);
        // A duration of 0 finishes in the update that began it (0 >= 0), so Pose shows the
        // destination alone.
        if (run.Next is not null && run.TransitionTime >= run.TransitionDuration) FinishTransition(run, li);
    }

    private void Advance(StateRun s, float dt)
    {
        float previous = s.Time;
        s.Time += dt * StateSpeed(s);
        if (s.State.Clip is { } clip) clip.FireCrossed(SceneObject, previous, s.Time, s.State.IsLooping, s.Fresh);
        s.Fresh = false;
    }

    /// <summary>
    /// Any earlier Next must be finished before this call, as it is overwritten here without an
    /// exit. The old state stays Current and exits in FinishTransition.
    /// </summary>
    private void BeginTransition(LayerRun run, int li, StateRun destination, float seconds, float offset)
    {
        run.Next = destination;
        run.TransitionTime = 0f;
        run.TransitionDuration = Math.Max(0f, seconds);
        // The offset is a share of the destination's length: 0.5 of 2 seconds starts it at 1
        // second.
        destination.Time = (float.IsFinite(offset) ? offset : 0f) * destination.State.Length;
        destination.Fresh = true;
        EnterState(destination, li);
    }

    private void FinishTransition(LayerRun run, int li)
    {
        var old = run.Current;
        // The layer is switched before the exit call, so a behaviour that asks for the current
        // state there sees the new one. A state that blended into itself gets no exit.
        run.Current = run.Next;
        run.Next = null;
        run.TransitionTime = run.TransitionDuration = 0f;
        if (old is not null && !ReferenceEquals(old, run.Current)) ExitState(old, li);
    }

    /// <summary>
    /// Any-state transitions come before the state's own, and list order decides within each. Takes
    /// uses up triggers, so its first success has to be returned.
    /// </summary>
    private AnimatorTransition? FindTransition(LayerRun run, StateRun current, float previousTime)
    {
        foreach (var t in run.Layer.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && t.Destination == current.State.Name) continue;
            if (Takes(t, current, previousTime)) return t;
        }
        foreach (var t in current.State.Transitions)
            if (Takes(t, current, previousTime)) return t;
        return null;
    }

    private bool Takes(AnimatorTransition t, StateRun state, float previousTime)
    {
        // With neither an exit time nor a condition, nothing could hold the transition back, so it
        // is not taken at all.
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        if (t.HasExitTime)
        {
            float length = state.State.Length;
            float before = previousTime / length, now = state.Time / length;
            float e = t.ExitTime;
            // In a looping state an exit time below 1 is met once per loop, by the step that
            // crosses it: from 0.85 to 0.95 with 0.9, the floors go from -1 to 0. If the
            // conditions fail then, the next chance is a loop later. Otherwise the exit time stays
            // met once it is passed.
            bool reached = state.State.IsLooping && e < 1f
                ? Math.Floor(before - e) < Math.Floor(now - e) || (state.Fresh && now >= e)
                : now >= e;
            if (!reached) return false;
        }
        // All conditions are tested before any trigger is cleared, so a transition that fails
        // leaves its triggers set for others.
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        // Triggers are used up by the transition they let through.
        foreach (var c in t.Conditions)
            if (m_Parameters.TryGetValue(c.Parameter, out var p) && p.Kind == AnimatorParameterKind.Trigger)
                m_Parameters[c.Parameter] = p with { Value = 0f };
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        // A condition on an unknown parameter fails in every mode, IfNot included.
        if (!m_Parameters.TryGetValue(c.Parameter, out var p)) return false;
        float v = p.Value;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// The info is taken once, so all behaviours of the state see the same values. Each call has
    /// its own catch, so one that throws is logged and the rest still run; UpdateState and
    /// ExitState do the same.
    /// </summary>
    private void EnterState(StateRun s, int li)
    {
        var info = Info(s);
        foreach (var b in s.Behaviours)
        {
            try { b.OnStateEnter(this, info, li); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }

    private void UpdateState(StateRun s, int li)
    {
        var info = Info(s);
        foreach (var b in s.Behaviours)
        {
            try { b.OnStateUpdate(this, info, li); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }

    private void ExitState(StateRun s, int li)
    {
        var info = Info(s);
        foreach (var b in s.Behaviours)
        {
            try { b.OnStateExit(this, info, li); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }

    private bool AnyRendererVisible()
    {
        // An object without renderers counts as not visible, so only AlwaysAnimate poses it. The
        // cached array can outlive its renderers, hence the check for destroyed ones.
        var renderers = m_Renderers ??= Array.ConvertAll(SceneObject.GetComponentsInChildren(typeof(Rendering.Renderer), true), c => (Rendering.Renderer)c);
        foreach (var r in renderers)
            if (!r.IsDestroyed && r.IsVisible) return true;
        return false;
    }

    private void Pose()
    {
        if (m_Layers.Length == 0) return;
        var targets = m_Targets ??= new ClipTargets(SceneObject);
        for (int li = 0; li < m_Layers.Length; li++)
        {
            var run = m_Layers[li];
            if (run.Current is not { } current) continue;
            float weight = li == 0 ? 1f : run.Weight;
            // A layer without weight is left out of the pose only; its states, events and
            // behaviours have already run in UpdateLayer.
            if (weight <= 0f) continue;
            targets.Begin();
            float w = 0f;
            if (run.Next is { } next)
            {
                w = run.TransitionDuration > 0f ? Math.Clamp(run.TransitionTime / run.TransitionDuration, 0f, 1f) : 1f;
                Accumulate(targets, next, w);
            }
            // The two shares add up to 1: 0.1 seconds into a blend of 0.4 gives the incoming state
            // 0.25 and this one 0.75.
            Accumulate(targets, current, 1f - w);
            targets.Apply(weight);
        }
    }

    private static void Accumulate(ClipTargets targets, StateRun s, float weight)
    {
        // A state without a clip adds nothing to the mix, though its time still advances.
        if (s.State.Clip is not { } clip || weight <= 0f) return;
        var wrap = s.State.IsLooping ? ClipWrap.Loop : ClipWrap.ClampForever;
        targets.Bind(clip).Accumulate(targets, AnimationClip.WrapTime(s.Time, clip.Length, wrap), weight);
    }
}
