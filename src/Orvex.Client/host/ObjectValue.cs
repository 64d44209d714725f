using Platform;

/// <summary>Values that scripts keep on a scene object; it has no behaviour of its own.</summary>
public sealed class ObjectValue : SceneComponent
{
    public object? value;
    public string? stringValue;
    public int numberValue;
}
