namespace Orvex.Timer;

/// <summary>Updates of the manager: the length counts updates, not milliseconds.</summary>
public class FrameTimer : Timer
{
    public FrameTimer(TimerManager manager, TimerDelegate? callback, bool isLoop) : base(manager, callback, isLoop) { }

    public override long NowTime => timerManager.FrameTime;

    public override long NowTimeImmediate => timerManager.FrameTimeImmediate;
}
