namespace Orvex.NewTimer;

/// <summary>A <see cref="Timer.WatchTimer"/> on the game-wide scheduler.</summary>
public class WatchTimer : Timer.WatchTimer
{
    public WatchTimer(Timer.TimerDelegate? callback, bool isLoop) : base(TimerManager.Instance, callback, isLoop) { }
}
