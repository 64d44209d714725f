namespace Platform.Skeletal;

/// <summary>An event key of an animation, with the values it carries (its own, or the event's defaults).</summary>
public sealed class SkeletonEvent(EventData data, float time)
{
    public EventData Data { get; } = data;
    /// <summary>Seconds into the animation.</summary>
    public float Time { get; } = time;
    public int Int { get; internal set; }
    public float Float { get; internal set; }
    public string? String { get; internal set; }
    public string Name => Data.Name;
}
