namespace Orvex.Timer;

/// <summary>Milliseconds of unscaled real time since the application started.</summary>
public class RealTimer : Timer
{
    public RealTimer(TimerManager manager, TimerDelegate? callback, bool isLoop) : base(manager, callback, isLoop) { }

    public override long NowTime => timerManager.RealTime;

    public override long NowTimeImmediate => timerManager.RealTimeImmediate;
}
