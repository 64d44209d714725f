/*
 * Starts periods from the live stopwatch reading, while pausing, resuming and due checks use the
 * manager's last sample.
 */
namespace Orvex.Timer;

/// <summary>Milliseconds of the manager's stopwatch.</summary>
public class WatchTimer : Timer
{
    public WatchTimer(TimerManager manager, TimerDelegate? callback, bool isLoop) : base(manager, callback, isLoop) { }

    public override long NowTime => timerManager.WatchTime;

    public override long NowTimeImmediate => timerManager.WatchTimeImmediate;
}
