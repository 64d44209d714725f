namespace Orvex.NewTimer;

/// <summary>
/// The game-wide scheduler, driven by its updater object "__Timer". Its clock base follows the
/// server-synced clock, so clock timers move when the server time is set again.
/// </summary>
public class TimerManager : Timer.TimerManager
{
    const string c_Name = "__Timer";
    static readonly TimerManager s_Instance = new();

    TimerManager() => InitUpdater(c_Name);

    /// <summary>The one scheduler; its updater object is made again when missing (a new world, or destroyed).</summary>
    public static TimerManager Instance
    {
        get
        {
            s_Instance.InitUpdater(c_Name);
            return s_Instance;
        }
    }

    public override long ClockTimeImmediate => TimeUtil.Unix + ClockTimeOffset;
}
