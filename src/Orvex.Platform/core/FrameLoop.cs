namespace Platform;

/// <summary>
/// The frame, run by a host once per frame on the main thread, in phases:
/// <list type="number">
/// <item><see cref="PollInput"/>: input state for the frame.</item>
/// <item><see cref="EarlyUpdate"/>: timing, the audio clocks, work posted to the main thread, deferred work
/// (scene loads), log messages from other threads; finished web requests hook in here.</item>
/// <item><see cref="FixedUpdate"/>: run once per due fixed step (0.02 s by default), zero or more times.</item>
/// <item><see cref="PreUpdate"/>: the UI input module.</item>
/// <item><see cref="Update"/>: start of new behaviours, per-frame hooks, routines, tweens, then animators and skeletons.</item>
/// <item><see cref="PreLateUpdate"/>: late hooks (updater objects are behaviours with late hooks).</item>
/// <item><see cref="Render"/>: cameras, canvases and the immediate-mode GUI.</item>
/// <item><see cref="PostLateUpdate"/>: visibility, end-of-frame destruction, saving preferences.</item>
/// </list>
/// Every phase has a public runner list (<see cref="FramePhase.Runners"/>); the layer's own work sits in
/// it as runners named by the marker types below, so others can insert before, after or in place of it.
/// </summary>
public static class FrameLoop
{
    // Phase marker types.
    public static class PollInput { }
    public static class EarlyUpdate { }
    public static class FixedUpdate { }
    public static class PreUpdate { }
    public static class Update { }
    public static class PreLateUpdate { }
    public static class Render { }
    public static class PostLateUpdate { }

    // Runner marker types of the layer's own work.
    public static class InputPoll { }
    public static class TimingUpdate { }
    public static class AudioUpdate { }
    public static class PostedWork { }
    public static class DeferredWork { }
    public static class LogDelivery { }
    public static class BehaviourFixedUpdate { }
    public static class BehaviourStart { }
    public static class BehaviourUpdate { }
    public static class RoutineStep { }
    public static class TweenUpdate { }
    public static class AnimationUpdate { }
    public static class TweenLateUpdate { }
    public static class TweenFixedUpdate { }
    public static class BehaviourLateUpdate { }
    public static class CameraRender { }
    public static class GuiPass { }
    public static class Present { }
    public static class VisibilityReport { }
    public static class EndOfFrameDestruction { }
    public static class PrefsSave { }

    private static FramePhase[] s_Phases = [];
    private static FramePhase s_PollInput = null!, s_EarlyUpdate = null!, s_FixedUpdate = null!, s_PreUpdate = null!,
        s_Update = null!, s_PreLateUpdate = null!, s_Render = null!, s_PostLateUpdate = null!;

    internal static readonly List<Behaviour> s_Starts = new(64);
    internal static readonly HookList[] s_Hooks = new HookList[BehaviourHooks.Count];
    internal static readonly RoutineRunner s_Routines = new();
    internal static readonly Destruction Destruction = new();
    private static readonly List<Action> s_Deferred = [];
    private static readonly List<Action> s_DeferredRunning = [];
    private static int s_MainThreadId;
    private static float s_PendingDelta;
    private static bool s_InFrame;

    /// <summary>
    /// Set by the rendering system when a host starts a world: draws every camera and canvas of the
    /// frame, then shows it. The loop itself knows nothing of rendering.
    /// </summary>
    internal static Action? s_RenderCameras, s_Present;

    /// <summary>Set by the rendering system: tells behaviours whose renderers came into or left every camera's view.</summary>
    internal static Action? s_ReportVisibility;

    static FrameLoop()
    {
        for (int i = 0; i < s_Hooks.Length; i++) s_Hooks[i] = new HookList(i);
        BuildPhases();
    }

    /// <summary>The phases in running order.</summary>
    public static IReadOnlyList<FramePhase> Phases => s_Phases;

    /// <summary>The phase named by <paramref name="phaseType"/>, or null when there is none.</summary>
    public static FramePhase? GetPhase(Type phaseType)
    {
        foreach (var phase in s_Phases)
            if (phase.Type == phaseType) return phase;
        return null;
    }

    public static int MainThreadId => s_MainThreadId;

    public static bool IsMainThread => s_MainThreadId != 0 && Environment.CurrentManagedThreadId == s_MainThreadId;

    /// <summary>Whether a frame is running now.</summary>
    public static bool InFrame => s_InFrame;

    /// <summary>Behaviours and routines that are live and scheduled, for diagnostics and tests.</summary>
    public static int UpdateHookCount => s_Hooks[BehaviourHooks.Update].Count;

    public static int RoutineCount => s_Routines.Count;

    private static void BuildPhases()
    {
        s_PollInput = new FramePhase(typeof(PollInput));
        s_PollInput.Runners.Add(new(typeof(InputPoll), InputState.Poll));

        s_EarlyUpdate = new FramePhase(typeof(EarlyUpdate));
        s_EarlyUpdate.Runners.Add(new(typeof(TimingUpdate), () => Timing.Advance(s_PendingDelta)));
        s_EarlyUpdate.Runners.Add(new(typeof(AudioUpdate), Audio.AudioSystem.Update));
        s_EarlyUpdate.Runners.Add(new(typeof(PostedWork), MainThreadContext.Instance.Drain));
        s_EarlyUpdate.Runners.Add(new(typeof(DeferredWork), RunDeferred));
        s_EarlyUpdate.Runners.Add(new(typeof(LogDelivery), PlatformLog.DeliverQueued));

        s_FixedUpdate = new FramePhase(typeof(FixedUpdate));
        s_FixedUpdate.Runners.Add(new(typeof(BehaviourFixedUpdate), () =>
        {
            RunStarts();
            s_Hooks[BehaviourHooks.FixedUpdate].Run();
        }));
        s_FixedUpdate.Runners.Add(new(typeof(TweenFixedUpdate), Tweening.Tweens.RunFixed));

        s_PreUpdate = new FramePhase(typeof(PreUpdate));

        s_Update = new FramePhase(typeof(Update));
        s_Update.Runners.Add(new(typeof(BehaviourStart), RunStarts));
        s_Update.Runners.Add(new(typeof(BehaviourUpdate), s_Hooks[BehaviourHooks.Update].Run));
        s_Update.Runners.Add(new(typeof(RoutineStep), s_Routines.Run));
        s_Update.Runners.Add(new(typeof(TweenUpdate), Tweening.Tweens.RunNormal));
        s_Update.Runners.Add(new(typeof(AnimationUpdate), Animation.Animators.Run));

        s_PreLateUpdate = new FramePhase(typeof(PreLateUpdate));
        s_PreLateUpdate.Runners.Add(new(typeof(BehaviourLateUpdate), s_Hooks[BehaviourHooks.LateUpdate].Run));
        s_PreLateUpdate.Runners.Add(new(typeof(TweenLateUpdate), Tweening.Tweens.RunLate));

        s_Render = new FramePhase(typeof(Render));
        s_Render.Runners.Add(new(typeof(CameraRender), () => s_RenderCameras?.Invoke()));
        s_Render.Runners.Add(new(typeof(GuiPass), RunGui));
        s_Render.Runners.Add(new(typeof(Present), () => s_Present?.Invoke()));

        s_PostLateUpdate = new FramePhase(typeof(PostLateUpdate));
        s_PostLateUpdate.Runners.Add(new(typeof(VisibilityReport), () => s_ReportVisibility?.Invoke()));
        s_PostLateUpdate.Runners.Add(new(typeof(EndOfFrameDestruction), Destruction.Run));
        s_PostLateUpdate.Runners.Add(new(typeof(PrefsSave), Prefs.SaveIfChanged));

        s_Phases = [s_PollInput, s_EarlyUpdate, s_FixedUpdate, s_PreUpdate, s_Update, s_PreLateUpdate, s_Render, s_PostLateUpdate];
    }

    /// <summary>Runs one frame that follows <paramref name="unscaledDelta"/> seconds after the previous one.</summary>
    public static void RunFrame(float unscaledDelta)
    {
        if (!IsMainThread) throw new InvalidOperationException("Frames run on the main thread; start a host first.");
        if (s_InFrame) throw new InvalidOperationException("A frame is already running.");
        s_InFrame = true;
        try
        {
            s_PendingDelta = unscaledDelta;
            Timing.BeginFrame();
            s_PollInput.Run();
            s_EarlyUpdate.Run();
            while (Timing.TakeFixedStep())
            {
                Timing.s_InFixedStep = true;
                try { s_FixedUpdate.Run(); }
                finally { Timing.s_InFixedStep = false; }
            }
            s_PreUpdate.Run();
            s_Update.Run();
            s_PreLateUpdate.Run();
            s_Render.Run();
            s_PostLateUpdate.Run();
        }
        finally
        {
            s_InFrame = false;
        }
    }

    /// <summary>Runs <paramref name="action"/> in the next frame's early update; main thread only.</summary>
    public static void Defer(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_Deferred.Add(action);
    }

    private static void RunDeferred()
    {
        if (s_Deferred.Count == 0) return;
        s_DeferredRunning.AddRange(s_Deferred);
        s_Deferred.Clear();
        foreach (var action in s_DeferredRunning)
        {
            try { action(); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
        s_DeferredRunning.Clear();
    }

    internal static bool s_InGui;

    private static void RunGui()
    {
        s_InGui = true;
        try { s_Hooks[BehaviourHooks.Gui].Run(); }
        finally { s_InGui = false; }
    }

    private static void RunStarts()
    {
        var starts = s_Starts;
        // Behaviours created by a start hook start in the same pass.
        for (int i = 0; i < starts.Count; i++)
        {
            var b = starts[i];
            b.m_StartQueued = false;
            if (b.IsDestroyed || !b.m_Live || b.m_Started) continue;
            b.m_Started = true;
            try { b.CallStart(); }
            catch (Exception e) { PlatformLog.Exception(e); }
            if (b.m_Live && !b.IsDestroyed) RegisterHooks(b);
        }
        starts.Clear();
    }

    internal static void RegisterHooks(Behaviour b)
    {
        var hooks = b.m_Hooks;
        for (int kind = 0; kind < BehaviourHooks.Count; kind++)
            if (hooks.Overrides(kind)) s_Hooks[kind].Add(b);
    }

    internal static void UnregisterHooks(Behaviour b)
    {
        for (int kind = 0; kind < BehaviourHooks.Count; kind++)
            if (b.m_Slots[kind] >= 0) s_Hooks[kind].Remove(b);
    }

    internal static void RaisePause(bool paused) => s_Hooks[BehaviourHooks.Pause].Raise(paused);

    internal static void RaiseFocus(bool focused) => s_Hooks[BehaviourHooks.Focus].Raise(focused);

    /// <summary>Makes the calling thread the main thread and the layer's state new; used by hosts.</summary>
    internal static void ResetWorld()
    {
        s_MainThreadId = Environment.CurrentManagedThreadId;
        Scenes.Reset();
        foreach (var list in s_Hooks) list.Clear();
        s_Starts.Clear();
        s_Routines.Clear();
        Destruction.Clear();
        s_Deferred.Clear();
        MainThreadContext.Instance.Clear();
        PlatformLog.Reset();
        Timing.Reset();
        LayerTable.Reset();
        InputState.Reset();
        Screen.Reset();
        Tweening.Tweens.Reset();
        Animation.Animators.Reset();
        BuildPhases();
        s_InFrame = false;
    }
}
