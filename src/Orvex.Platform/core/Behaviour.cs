using System.Collections;

namespace Platform;

/// <summary>
/// A component that can be switched off and receives per-frame calls. Hooks run in this order:
/// OnCreate, OnEnable, OnStart (once, before the first fixed or per-frame call), then every frame
/// OnFixedUpdate (per fixed step), OnUpdate, OnLateUpdate and OnGui, and at the end OnDisable and
/// OnDestroy. A per-frame hook is scheduled only when the type overrides it.
/// </summary>
public abstract class Behaviour : SceneComponent
{
    private bool m_Enabled = true;
    internal bool m_Started;
    internal bool m_StartQueued;
    internal readonly BehaviourHooks m_Hooks;
    // One slot per hook kind: this behaviour's index in that hook list, -1 when not in it.
    internal int[] m_Slots = [-1, -1, -1, -1, -1, -1];
    internal List<Routine>? m_Routines;

    protected Behaviour() => m_Hooks = BehaviourHooks.For(GetType());

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            SceneObject.s_StructureVersion++;
            if (m_Destroyed || m_SceneObject is null || !m_SceneObject.m_ActiveInHierarchy || !m_Created) return;
            if (value) GoLive(); else LeaveLive();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Live;

    internal override bool EnabledFlag => m_Enabled;

    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnGui() { }
    protected virtual void OnPause(bool paused) { }
    protected virtual void OnFocus(bool focused) { }

    // The frame loop's entry points; the hooks stay protected so subclasses in any assembly override them alike.
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallGui() => OnGui();
    internal void CallPause(bool paused) => OnPause(paused);
    internal void CallFocus(bool focused) => OnFocus(focused);

    /// <summary>
    /// Starts a routine on this behaviour; its first step runs now. It ends when the body ends, or is
    /// stopped when the behaviour is disabled or destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body);
        // Allowed from OnCreate too: what counts is an enabled behaviour on an active object.
        bool canRun = m_Live || (m_Enabled && !m_Destroyed && !m_Dying && m_SceneObject is { m_ActiveInHierarchy: true });
        if (!canRun)
        {
            PlatformLog.Warning($"Routine not started: \"{Name}\" is inactive or its {GetType().Name} is disabled.");
            routine.m_Done = true;
            return routine;
        }
        (m_Routines ??= []).Add(routine);
        FrameLoop.s_Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.m_Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        var list = m_Routines;
        if (list is null || list.Count == 0) return;
        // Stop removes from the list; walk from the end.
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) list[i].Stop();
        list.Clear();
    }

    private protected override void AfterEnable()
    {
        if (!m_Started)
        {
            if (!m_StartQueued)
            {
                m_StartQueued = true;
                FrameLoop.s_Starts.Add(this);
            }
        }
        else
        {
            FrameLoop.RegisterHooks(this);
        }
        LiveChanged(true);
    }

    private protected override void BeforeDisable()
    {
        FrameLoop.UnregisterHooks(this);
        StopAllRoutines();
        LiveChanged(false);
    }

    private protected override void StayedDown() => StopAllRoutines();

    /// <summary>For the layer's own behaviours (cameras, renderers) that register while live.</summary>
    private protected virtual void LiveChanged(bool live) { }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        m_Started = false;
        m_StartQueued = false;
        m_Slots = [-1, -1, -1, -1, -1, -1];
        m_Routines = null;
    }
}
