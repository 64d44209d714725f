namespace Platform.Animation;

/// <summary>
/// An event of a clip: when playback passes <see cref="Time"/>, the method named
/// <see cref="FunctionName"/> is called on every live behaviour of the animated object that has one,
/// with the parameter its type asks for (text, number, whole number, the event itself, or the object
/// parameter), or with none.
/// </summary>
public sealed record ClipEvent(float Time, string FunctionName)
{
    public string? StringParameter { get; init; }
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public object? ObjectParameter { get; init; }
}
