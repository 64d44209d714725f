namespace halvora;

/// <summary>The income of one advertisement shown.</summary>
public sealed class AdIncommeData
{
    public double Revenue;
    public string Currency = "";
    public string NetworkName = "";
    public string Placement = "";
}
