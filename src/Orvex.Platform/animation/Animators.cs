namespace Platform.Animation;

/// <summary>
/// The animation pass of the frame, run in the update phase after tweens: clip players, then state
/// animators (their state behaviours and clip events run here), then skeletons, which read the
/// animators that drive them.
/// </summary>
public static class Animators
{
    internal static readonly AnimatedList<ClipPlayer> s_Players = new();
    internal static readonly AnimatedList<StateAnimator> s_Animators = new();

    public static int PlayerCount => s_Players.Count;

    public static int AnimatorCount => s_Animators.Count;

    internal static void Run()
    {
        float scaled = Timing.DeltaTime, unscaled = Timing.UnscaledDeltaTime;
        s_Players.Run(scaled, unscaled);
        s_Animators.Run(scaled, unscaled);
        Skeletal.Skeletons.Run(scaled, unscaled);
    }

    internal static void Reset()
    {
        s_Players.Clear();
        s_Animators.Clear();
        Skeletal.Skeletons.Reset();
    }
}
