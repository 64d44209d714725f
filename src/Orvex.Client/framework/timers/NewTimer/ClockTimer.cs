namespace Orvex.NewTimer;

/// <summary>A <see cref="Timer.ClockTimer"/> on the game-wide scheduler.</summary>
public class ClockTimer : Timer.ClockTimer
{
    public ClockTimer(Timer.TimerDelegate? callback, bool isLoop) : base(TimerManager.Instance, callback, isLoop) { }
}
