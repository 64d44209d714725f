namespace Platform.Skeletal;

/// <summary>A named event of the skeleton data and its default values.</summary>
public sealed class EventData(string name)
{
    public string Name { get; } = name;
    public int Int { get; internal set; }
    public float Float { get; internal set; }
    public string? String { get; internal set; }
}
