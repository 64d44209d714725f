namespace Orvex.Timer;

/// <summary>Milliseconds of the engine's scaled game time.</summary>
public class GameTimer : Timer
{
    public GameTimer(TimerManager manager, TimerDelegate? callback, bool isLoop) : base(manager, callback, isLoop) { }

    public override long NowTime => timerManager.GameTime;

    public override long NowTimeImmediate => timerManager.GameTimeImmediate;
}
