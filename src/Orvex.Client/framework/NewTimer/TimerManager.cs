namespace Orvex.NewTimer;

/// <summary>
/// The game-wide scheduler, driven by its updater object "__Timer". Its clock base follows the
/// server-synced clock, so clock timers move when the server time is set again.
/// </summary>
public class TimerManager : Timer.TimerManager
{
    static TimerManager? s_Instance;

    /// <summary>Created on first use, on the main thread during start-up.</summary>
    public static TimerManager Instance => s_Instance ??= new TimerManager();

    public override long ClockTimeImmediate => TimeUtil.Unix + ClockTimeOffset;
}
