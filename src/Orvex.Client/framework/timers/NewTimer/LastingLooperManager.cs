namespace Orvex.NewTimer;

/// <summary>The game-wide looper manager that the soft restart does not pause, driven by "__LastingLooperManager".</summary>
public sealed class LastingLooperManager : Orvex.Timer.LooperManager
{
    private const string c_Name = "__LastingLooperManager";
    private static readonly LastingLooperManager s_Instance = new();

    private LastingLooperManager() => InitUpdater(c_Name);

    public static LastingLooperManager Instance
    {
        get
        {
            s_Instance.InitUpdater(c_Name);
            return s_Instance;
        }
    }
}
