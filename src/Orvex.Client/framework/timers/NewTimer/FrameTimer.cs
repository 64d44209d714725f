namespace Orvex.NewTimer;

/// <summary>
/// Despite its name a stopwatch timer on the game-wide scheduler: its lengths are milliseconds of the
/// scheduler's stopwatch, not updates. Scripts rely on that.
/// </summary>
public class FrameTimer : Timer.WatchTimer
{
    public FrameTimer(Timer.TimerDelegate? callback, bool isLoop) : base(TimerManager.Instance, callback, isLoop) { }
}
