namespace Orvex.NewTimer;

/// <summary>The game-wide general looper manager, driven by the kept object "__Looper"; the soft restart pauses it.</summary>
public sealed class LooperManager : Orvex.Timer.LooperManager
{
    private const string c_Name = "__Looper";
    private static readonly LooperManager s_Instance = new();

    private LooperManager() => InitUpdater(c_Name);

    /// <summary>The one manager; its updater object is made again if it is missing (a new world, or destroyed).</summary>
    public static LooperManager Instance
    {
        get
        {
            s_Instance.InitUpdater(c_Name);
            return s_Instance;
        }
    }
}
