namespace Orvex.NewTimer;

/// <summary>A <see cref="Timer.RealTimer"/> on the game-wide scheduler.</summary>
public class RealTimer : Timer.RealTimer
{
    public RealTimer(Timer.TimerDelegate? callback, bool isLoop) : base(TimerManager.Instance, callback, isLoop) { }
}
