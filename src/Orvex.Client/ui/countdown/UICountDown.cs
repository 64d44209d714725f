using Platform;
using Timer = Orvex.Timer.Timer;

/// <summary>
/// Shows the time left on a framework timer through the countdown handlers on its object and below,
/// every <see cref="UpdateFrameInterval"/> frames, and switches itself off when the timer is over.
/// </summary>
public class UICountDown : Behaviour
{
    private int m_UpdateFrameInterval = 5;
    private Timer? m_Timer;
    private float m_TotalTime;
    private readonly List<UICountDownHandler> m_Handlers = [];

    /// <summary>Frames between two updates; values below 1 update every frame.</summary>
    public int UpdateFrameInterval
    {
        get => m_UpdateFrameInterval;
        set => m_UpdateFrameInterval = value;
    }

    public Timer? Timer => m_Timer;

    public float TotalTime => m_TotalTime;

    /// <summary>Binds <paramref name="timer"/> to the countdown of the object (added when missing) and shows its progress now.</summary>
    public static void Add(SceneObject? obj, Timer? timer, float totalTime)
    {
        if (!PlatformObject.Exists(obj)) return;
        var countDown = EngineUtil.GetComponent<UICountDown>(obj);
        if (countDown is null) return;
        countDown.m_Timer = timer;
        countDown.m_TotalTime = totalTime;
        countDown.Notify();
        countDown.Enabled = true;
    }

    protected override void OnCreate()
    {
        foreach (var handler in SceneObject.GetComponentsInChildren(typeof(UICountDownHandler), true))
            m_Handlers.Add((UICountDownHandler)handler);
    }

    protected override void OnEnable()
    {
        if (m_Timer is { IsOver: false }) Notify();
    }

    protected override void OnUpdate()
    {
        int interval = Math.Max(1, m_UpdateFrameInterval);
        if (Timing.FrameCount % interval != 0) return;
        if (m_Timer is null || m_Timer.IsOver)
        {
            foreach (var handler in m_Handlers) handler.OnCompleted();
            Enabled = false;
            return;
        }
        Notify();
    }

    private void Notify()
    {
        if (m_Timer is null || m_Timer.IsOver) return;
        float remain = m_Timer.SurplusTime;
        foreach (var handler in m_Handlers) handler.OnProgressChanged(remain, m_TotalTime);
    }
}
