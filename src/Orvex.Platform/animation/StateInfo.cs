namespace Platform.Animation;

/// <summary>Where a layer's state stands: its name, normalised time (1 after one play, beyond for later loops), length, speed and loop.</summary>
public readonly record struct StateInfo(string Name, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public bool IsName(string name) => Name == name;
}
