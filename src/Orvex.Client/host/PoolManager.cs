/// <summary>The game's one pool manager; the host shuts it down and starts it at every start, enter and single-mode scene load.</summary>
public class PoolManager : Orvex.Pool.PoolManager
{
    private static PoolManager? s_Instance;

    public static PoolManager Instance => s_Instance ??= new PoolManager();
}
