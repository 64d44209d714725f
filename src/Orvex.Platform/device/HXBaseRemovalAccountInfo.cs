namespace halvora;

/// <summary>What the SDK knows of an account being removed.</summary>
public sealed class HXBaseRemovalAccountInfo
{
    public string Uid = "";
    public long RemovalTime;
    public string Message = "";
}
