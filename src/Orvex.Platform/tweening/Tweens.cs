using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Makes tweens and finds them again. A new tween plays from the next update of its phase (unless
/// <see cref="DefaultAutoPlay"/> is off) and kills itself at its end; finding by id or target looks at
/// root tweens, not at the tweens a sequence holds. Main thread only.
/// </summary>
public static class Tweens
{
    internal static readonly TweenRunner s_Runner = new();
    private static int s_Seed;

    /// <summary>The ease of new tweens, and of tweens whose ease is <see cref="Ease.Unset"/>.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static bool DefaultAutoPlay { get; set; } = true;

    public static bool DefaultAutoKill { get; set; } = true;

    /// <summary>Whether new tweens are recyclable (see <see cref="Tween.Recyclable"/>).</summary>
    public static bool DefaultRecyclable { get; set; }

    /// <summary>Root tweens alive (playing or paused).</summary>
    public static int ActiveCount => s_Runner.Count;

    /// <summary>The tween of a value read by <paramref name="getter"/> and written by <paramref name="setter"/>, towards <paramref name="end"/>.</summary>
    public static Tweener<T> To<T>(TweenGetter<T> getter, TweenSetter<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(PlugOf<T>(), end, duration);
        t.m_Getter = getter;
        t.m_Setter = setter;
        return Launch(t);
    }

    /// <summary>
    /// The same through a state object and two functions of it: with static functions nothing is
    /// allocated, which is how code of the layer tweens its own objects. The state becomes the target.
    /// </summary>
    public static Tweener<T> To<T>(object state, Func<object, T> getter, Action<object, T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(PlugOf<T>(), end, duration);
        t.m_State = state;
        t.m_StateGetter = getter;
        t.m_StateSetter = setter;
        t.SetTarget(state);
        return Launch(t);
    }

    // One overload per value kind, for callers that cannot name a type argument (scripts).
    public static Tweener<double> To(TweenGetter<double> getter, TweenSetter<double> setter, double end, float duration) => To<double>(getter, setter, end, duration);
    public static Tweener<int> To(TweenGetter<int> getter, TweenSetter<int> setter, int end, float duration) => To<int>(getter, setter, end, duration);
    public static Tweener<long> To(TweenGetter<long> getter, TweenSetter<long> setter, long end, float duration) => To<long>(getter, setter, end, duration);
    public static Tweener<float> To(TweenGetter<float> getter, TweenSetter<float> setter, float end, float duration) => To<float>(getter, setter, end, duration);
    public static Tweener<string> To(TweenGetter<string> getter, TweenSetter<string> setter, string end, float duration) => To<string>(getter, setter, end, duration);
    public static Tweener<uint> To(TweenGetter<uint> getter, TweenSetter<uint> setter, uint end, float duration) => To<uint>(getter, setter, end, duration);
    public static Tweener<ulong> To(TweenGetter<ulong> getter, TweenSetter<ulong> setter, ulong end, float duration) => To<ulong>(getter, setter, end, duration);
    public static Tweener<Color> To(TweenGetter<Color> getter, TweenSetter<Color> setter, Color end, float duration) => To<Color>(getter, setter, end, duration);
    public static Tweener<Quaternion> To(TweenGetter<Quaternion> getter, TweenSetter<Quaternion> setter, Quaternion end, float duration) => To<Quaternion>(getter, setter, end, duration);
    public static Tweener<Rect> To(TweenGetter<Rect> getter, TweenSetter<Rect> setter, Rect end, float duration) => To<Rect>(getter, setter, end, duration);
    public static Tweener<Vector2> To(TweenGetter<Vector2> getter, TweenSetter<Vector2> setter, Vector2 end, float duration) => To<Vector2>(getter, setter, end, duration);
    public static Tweener<Vector3> To(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 end, float duration) => To<Vector3>(getter, setter, end, duration);
    public static Tweener<Vector4> To(TweenGetter<Vector4> getter, TweenSetter<Vector4> setter, Vector4 end, float duration) => To<Vector4>(getter, setter, end, duration);

    /// <summary>A tween of Euler angles (degrees) that turns the short way, or as <paramref name="mode"/> says.</summary>
    public static Tweener<Vector3> ToAngles(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 end, float duration, RotationMode mode = RotationMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(TweenPlugs.Euler, end, duration);
        t.m_Getter = getter;
        t.m_Setter = setter;
        t.m_Options.RotationMode = mode;
        if (mode is RotationMode.WorldAxisAdd or RotationMode.LocalAxisAdd) t.m_Relative = true;
        return Launch(t);
    }

    /// <summary>
    /// Punches the value towards value + <paramref name="punch"/> and lets it swing back to rest:
    /// <paramref name="vibrato"/> half swings, the far side scaled by <paramref name="elasticity"/> (0 to 1).
    /// </summary>
    public static Tweener<Vector3> Punch(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(TweenPlugs.Punch, punch, duration);
        t.m_Getter = getter;
        t.m_Setter = setter;
        SetPunch(t, vibrato, elasticity);
        return Launch(t);
    }

    /// <summary>
    /// Shakes the value around where it is, within <paramref name="strength"/> on each axis,
    /// <paramref name="vibrato"/> times a second, each jump turned at most <paramref name="randomness"/>
    /// degrees from the opposite of the last; it ends where it began.
    /// </summary>
    public static Tweener<Vector3> Shake(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(TweenPlugs.Shake, strength, duration);
        t.m_Getter = getter;
        t.m_Setter = setter;
        SetShake(t, vibrato, randomness, fadeOut);
        return Launch(t);
    }

    /// <summary>Moves a position along <paramref name="path"/>, which begins where the value is when the tween starts.</summary>
    public static Tweener<Vector3> Path(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, TweenPath path, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(path);
        var t = Make(TweenPlugs.Path, Vector3.Zero, duration);
        t.m_Getter = getter;
        t.m_Setter = setter;
        t.m_Options.Path = path;
        return Launch(t);
    }

    /// <summary>A new, empty sequence; it plays once it is filled, from the next update.</summary>
    public static Sequence Sequence()
    {
        var s = Tweening.Sequence.Take();
        s.Init();
        return (Sequence)Launch(s);
    }

    // The forms the layer's shortcuts use: state object and static functions, nothing allocated.
    internal static Tweener<T> On<T>(object state, Func<object, T> getter, Action<object, T> setter, T end, float duration) =>
        To(state, getter, setter, end, duration);

    internal static Tweener<Vector3> AnglesOn(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration, RotationMode mode)
    {
        var t = Make(TweenPlugs.Euler, end, duration);
        SetState(t, state, getter, setter);
        t.m_Options.RotationMode = mode;
        if (mode is RotationMode.WorldAxisAdd or RotationMode.LocalAxisAdd) t.m_Relative = true;
        return Launch(t);
    }

    internal static Tweener<Vector3> PunchOn(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var t = Make(TweenPlugs.Punch, punch, duration);
        SetState(t, state, getter, setter);
        SetPunch(t, vibrato, elasticity);
        return Launch(t);
    }

    internal static Tweener<Vector3> ShakeOn(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var t = Make(TweenPlugs.Shake, strength, duration);
        SetState(t, state, getter, setter);
        SetShake(t, vibrato, randomness, fadeOut);
        return Launch(t);
    }

    internal static Tweener<Vector3> PathOn(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, TweenPath path, float duration)
    {
        var t = Make(TweenPlugs.Path, Vector3.Zero, duration);
        SetState(t, state, getter, setter);
        t.m_Options.Path = path;
        return Launch(t);
    }

    private static void SetState<T>(Tweener<T> t, object state, Func<object, T> getter, Action<object, T> setter)
    {
        t.m_State = state;
        t.m_StateGetter = getter;
        t.m_StateSetter = setter;
        t.SetTarget(state);
    }

    private static void SetPunch(Tweener<Vector3> t, int vibrato, float elasticity)
    {
        t.m_Options.Vibrato = Math.Max(1, vibrato);
        t.m_Options.Spread = Math.Clamp(elasticity, 0f, 1f);
        t.m_Ease = Ease.Linear;
    }

    private static void SetShake(Tweener<Vector3> t, int vibrato, float randomness, bool fadeOut)
    {
        t.m_Options.Vibrato = Math.Max(1, vibrato);
        t.m_Options.Spread = randomness;
        t.m_Options.FadeOut = fadeOut;
        t.m_Options.Seed = ++s_Seed;
        t.m_Ease = Ease.Linear;
    }

    private static TweenPlug<T> PlugOf<T>() =>
        TweenPlugs.Of<T>() ?? throw new NotSupportedException($"Values of {typeof(T).Name} cannot be tweened.");

    private static Tweener<T> Make<T>(TweenPlug<T> plug, T end, float duration)
    {
        var t = Tweener<T>.Take();
        t.Init(plug, end, duration);
        return t;
    }

    private static T Launch<T>(T tween) where T : Tween
    {
        tween.m_Active = true;
        tween.m_Playing = DefaultAutoPlay;
        s_Runner.Add(tween);
        return tween;
    }

    /// <summary>Kills every root tween whose id equals <paramref name="idOrTarget"/> or whose target is it; the number killed.</summary>
    public static int Kill(object idOrTarget, bool complete = false)
    {
        if (idOrTarget is null) return 0;
        return complete
            ? s_Runner.ForEach(idOrTarget, static (t, m) => Matches(t, m) && KillOne(t, true))
            : s_Runner.ForEach(idOrTarget, static (t, m) => Matches(t, m) && KillOne(t, false));
    }

    /// <summary>Completes every matching root tween (those that auto-kill die with it); the number completed.</summary>
    public static int Complete(object idOrTarget) =>
        idOrTarget is null ? 0 : s_Runner.ForEach(idOrTarget, static (t, m) =>
        {
            if (!Matches(t, m) || t.m_Complete) return false;
            t.Complete();
            return true;
        });

    public static int Pause(object idOrTarget) =>
        idOrTarget is null ? 0 : s_Runner.ForEach(idOrTarget, static (t, m) =>
        {
            if (!Matches(t, m) || !t.m_Playing) return false;
            t.Pause();
            return true;
        });

    public static int Play(object idOrTarget) =>
        idOrTarget is null ? 0 : s_Runner.ForEach(idOrTarget, static (t, m) =>
        {
            if (!Matches(t, m) || t.m_Playing) return false;
            t.Play();
            return t.m_Playing;
        });

    public static int Restart(object idOrTarget) =>
        idOrTarget is null ? 0 : s_Runner.ForEach(idOrTarget, static (t, m) =>
        {
            if (!Matches(t, m)) return false;
            t.Restart();
            return true;
        });

    /// <summary>Whether a matching root tween is alive (and playing, when <paramref name="playingOnly"/>).</summary>
    public static bool IsTweening(object idOrTarget, bool playingOnly = false)
    {
        if (idOrTarget is null) return false;
        return playingOnly
            ? s_Runner.ForEach(idOrTarget, static (t, m) => t.m_Playing && Matches(t, m)) > 0
            : s_Runner.ForEach(idOrTarget, static (t, m) => Matches(t, m)) > 0;
    }

    /// <summary>Kills every root tween; the number killed.</summary>
    public static int KillAll(bool complete = false) =>
        complete ? s_Runner.ForEach(null, static (t, _) => KillOne(t, true)) : s_Runner.ForEach(null, static (t, _) => KillOne(t, false));

    private static bool Matches(Tween t, object? match) =>
        ReferenceEquals(t.m_Target, match) || (t.m_Id is not null && t.m_Id.Equals(match));

    private static bool KillOne(Tween t, bool complete)
    {
        t.Kill(complete);
        return true;
    }

    internal static void RunNormal() => s_Runner.Run(UpdatePhase.Normal, Timing.DeltaTime, Timing.UnscaledDeltaTime);

    internal static void RunLate() => s_Runner.Run(UpdatePhase.Late, Timing.DeltaTime, Timing.UnscaledDeltaTime);

    internal static void RunFixed() => s_Runner.Run(UpdatePhase.Fixed, Timing.FixedDeltaTime, Timing.FixedDeltaTime);

    /// <summary>A new world: every tween is dropped without callbacks, and the defaults come back.</summary>
    internal static void Reset()
    {
        s_Runner.Clear();
        DefaultEase = Ease.OutQuad;
        DefaultAutoPlay = true;
        DefaultAutoKill = true;
        DefaultRecyclable = false;
        s_Seed = 0;
    }
}
