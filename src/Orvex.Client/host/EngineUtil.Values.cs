using Platform;

/// <summary>
/// The script-facing engine library: values that scripts keep on a scene object's value holder
/// (<see cref="ObjectValue"/>, added on first use). Without a scene object nothing happens and the
/// answers are null or 0.
/// </summary>
public static partial class EngineUtil
{
    private static ObjectValue? ValueHolder(PlatformObject? obj)
    {
        var sceneObject = GetSceneObject(obj);
        return sceneObject is null ? null : sceneObject.GetComponent<ObjectValue>() ?? sceneObject.AddComponent<ObjectValue>();
    }

    /// <summary>A 32-bit integer goes to the number slot, a text to the text slot, anything else (null too) to the value slot.</summary>
    public static void SetObjectValue(PlatformObject? obj, object? value)
    {
        if (ValueHolder(obj) is not { } holder) return;
        switch (value)
        {
            case int number: holder.numberValue = number; break;
            case string text: holder.stringValue = text; break;
            default: holder.value = value; break;
        }
    }

    public static void SetObjectNumberValue(PlatformObject? obj, int value)
    {
        if (ValueHolder(obj) is { } holder) holder.numberValue = value;
    }

    public static void SetObjectStringValue(PlatformObject? obj, string? value)
    {
        if (ValueHolder(obj) is { } holder) holder.stringValue = value;
    }

    public static object? GetObjectValue(PlatformObject? obj) => ValueHolder(obj)?.value;

    public static string? GetObjectStringValue(PlatformObject? obj) => ValueHolder(obj)?.stringValue;

    public static int GetObjectNumberValue(PlatformObject? obj) => ValueHolder(obj)?.numberValue ?? 0;
}
