namespace Orvex.NewTimer;

/// <summary>A <see cref="Timer.GameTimer"/> on the game-wide scheduler.</summary>
public class GameTimer : Timer.GameTimer
{
    public GameTimer(Timer.TimerDelegate? callback, bool isLoop) : base(TimerManager.Instance, callback, isLoop) { }
}
