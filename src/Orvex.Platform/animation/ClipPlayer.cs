namespace Platform.Animation;

/// <summary>
/// Plays named clips on its object and the objects below it: one at a time, or cross-fading from one
/// to another. Clips advance in the frame's animation pass by scaled time; events reach the object's
/// behaviours by method name. A clip that plays once poses its end and stops.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimated
{
    private List<ClipState> m_States = [];
    private ClipTargets? m_Targets;
    private int m_AnimationSlot = -1;
    // Going live asks for the default clip; it starts in the next animation pass, so a clip set just
    // after the player was added still plays automatically.
    private bool m_AutoPlay;

    ref int IAnimated.AnimationSlot => ref m_AnimationSlot;

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // A copy has the same clips under the same names, none of them playing yet.
        var states = new List<ClipState>(m_States.Count);
        foreach (var s in m_States) states.Add(new ClipState(s.Name, s.Clip));
        m_States = states;
        m_Targets = null;
        m_AnimationSlot = -1;
        m_AutoPlay = false;
    }

    /// <summary>The clip <see cref="Play()"/> plays; added to the clips when set.</summary>
    public AnimationClip? Clip
    {
        get => field;
        set
        {
            field = value;
            if (value is not null && GetState(value.Name) is null) AddClip(value, value.Name);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the first animation pass after the player goes live.</summary>
    public bool PlayAutomatically { get; set; } = true;

    public int ClipCount => m_States.Count;

    public ClipState GetStateAt(int index) => m_States[index];

    /// <summary>The state of the clip added under <paramref name="name"/>, or null.</summary>
    public ClipState? GetState(string name)
    {
        foreach (var s in m_States)
            if (s.Name == name) return s;
        return null;
    }

    public AnimationClip? GetClip(string name) => GetState(name)?.Clip;

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/> (its own name by default), replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        RemoveClip(name);
        m_States.Add(new ClipState(name, clip));
    }

    public void RemoveClip(string name) => m_States.RemoveAll(s => s.Name == name);

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in m_States)
                if (s.Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => GetState(name) is { Enabled: true };

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip is { } clip && Play(clip.Name);

    /// <summary>Plays the named clip from its start, alone; false when there is none of that name.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null)
        {
            PlatformLog.Warning($"No clip is named \"{name}\" on \"{Name}\".");
            return false;
        }
        foreach (var s in m_States)
        {
            if (ReferenceEquals(s, state)) continue;
            s.Enabled = false;
            s.Weight = 0f;
            s.m_FadeRate = 0f;
        }
        Start(state, 1f);
        Pose();
        return true;
    }

    /// <summary>Fades the named clip in, from its start, and the others out over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = GetState(name);
        if (state is null)
        {
            PlatformLog.Warning($"No clip is named \"{name}\" on \"{Name}\".");
            return false;
        }
        if (!(fadeLength > 0f)) return Play(name);
        foreach (var s in m_States)
        {
            if (ReferenceEquals(s, state) || !s.Enabled) continue;
            s.m_FadeTarget = 0f;
            s.m_FadeRate = Math.Max(s.Weight, 0.0001f) / fadeLength;
        }
        Start(state, state.Enabled ? state.Weight : 0f);
        state.m_FadeTarget = 1f;
        state.m_FadeRate = 1f / fadeLength;
        return true;
    }

    private static void Start(ClipState state, float weight)
    {
        state.Enabled = true;
        state.Time = 0f;
        state.Weight = weight;
        state.m_FadeRate = 0f;
        state.m_Fresh = true;
    }

    public void Stop()
    {
        foreach (var s in m_States)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } s)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    /// <summary>Poses the object as the playing clips are now.</summary>
    public void Sample() => Pose();

    protected override void OnEnable()
    {
        Animators.s_Players.Add(this);
        m_AutoPlay = PlayAutomatically;
    }

    protected override void OnDisable()
    {
        Animators.s_Players.Remove(this);
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta) => Advance(scaledDelta);

    private void Advance(float delta)
    {
        if (m_AutoPlay)
        {
            m_AutoPlay = false;
            if (Clip is not null && !IsPlaying) Play(Clip.Name);
        }
        bool any = false;
        for (int i = 0; i < m_States.Count; i++)
        {
            var s = m_States[i];
            if (!s.Enabled) continue;
            any = true;
            if (s.m_FadeRate > 0f)
            {
                float step = s.m_FadeRate * delta;
                s.Weight = s.m_FadeTarget > s.Weight ? Math.Min(s.m_FadeTarget, s.Weight + step) : Math.Max(s.m_FadeTarget, s.Weight - step);
                if (s.Weight == s.m_FadeTarget) s.m_FadeRate = 0f;
            }
            float previous = s.Time;
            s.Time += delta * s.Speed;
            bool loop = s.Wrap is ClipWrap.Loop or ClipWrap.PingPong;
            s.Clip.FireCrossed(SceneObject, previous, s.Time, loop, s.m_Fresh);
            s.m_Fresh = false;
            if (IsDestroyed || !IsActiveAndEnabled) return;
        }
        if (!any) return;
        Pose();
        // Clips that played once stop after posing their end; faded-out clips stop.
        for (int i = 0; i < m_States.Count; i++)
        {
            var s = m_States[i];
            if (!s.Enabled) continue;
            if (s.Wrap == ClipWrap.Once && s.Time >= s.Length) { s.Enabled = false; s.Time = 0f; }
            else if (s.m_FadeTarget == 0f && s.m_FadeRate == 0f && s.Weight <= 0f) s.Enabled = false;
        }
    }

    private void Pose()
    {
        if (!IsActiveAndEnabled && !SceneObject.ActiveInHierarchy) return;
        var targets = m_Targets ??= new ClipTargets(SceneObject);
        targets.Begin();
        foreach (var s in m_States)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            var binding = targets.Bind(s.Clip);
            binding.Accumulate(targets, AnimationClip.WrapTime(s.Time, s.Length, s.Wrap), s.Weight);
        }
        targets.Apply(1f);
    }
}
