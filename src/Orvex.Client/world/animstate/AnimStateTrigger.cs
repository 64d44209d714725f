using Platform.Animation;

namespace GameLogic.AnimState;

/// <summary>
/// The trigger test the state behaviours share. A state's normalised time is 0 at its start and 1 after
/// one play; a looping state's trigger point recurs at every whole number plus the trigger. The last
/// time seen is -1 right after the state was entered, so a first update at or past the trigger fires.
/// </summary>
public static class AnimStateTrigger
{
    /// <summary>
    /// Whether the trigger point lies after <paramref name="last"/> and at or before the state's time now;
    /// <paramref name="last"/> becomes the time now. Fires at most once per update, also when the update
    /// jumped past the point, for a looping state even past the end of a cycle.
    /// </summary>
    public static bool Crossed(ref float last, float trigger, in StateInfo state)
    {
        float now = state.NormalizedTime;
        float previous = last;
        last = now;
        if (previous < 0f)
        {
            float t = state.IsLooping ? now - MathF.Floor(now) : now;
            return t >= trigger;
        }
        if (!state.IsLooping) return previous < trigger && now >= trigger;
        return MathF.Floor(now - trigger) > MathF.Floor(previous - trigger);
    }
}
