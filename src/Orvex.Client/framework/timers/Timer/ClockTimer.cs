/*
 * Measures periods on the manager's clock base, so changing the system clock or ClockTimeOffset
 * shifts the time remaining.
 */
namespace Orvex.Timer;

/// <summary>Milliseconds of wall-clock time.</summary>
public class ClockTimer : Timer
{
    public ClockTimer(TimerManager manager, TimerDelegate? callback, bool isLoop) : base(manager, callback, isLoop) { }

    public override long NowTime => timerManager.ClockTime;

    public override long NowTimeImmediate => timerManager.ClockTimeImmediate;
}
