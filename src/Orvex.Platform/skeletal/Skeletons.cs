using Platform.Animation;

namespace Platform.Skeletal;

/// <summary>The skeletal part of the frame's animation pass: live skeleton views (world, then UI) pose, then bounding-box followers follow them.</summary>
internal static class Skeletons
{
    internal static readonly AnimatedList<SkeletonRenderer> s_Views = new();
    internal static readonly AnimatedList<SkeletonUIView> s_UIViews = new();
    internal static readonly AnimatedList<BoundingBoxFollower> s_Followers = new();

    public static void Run(float scaledDelta, float unscaledDelta)
    {
        s_Views.Run(scaledDelta, unscaledDelta);
        s_UIViews.Run(scaledDelta, unscaledDelta);
        s_Followers.Run(scaledDelta, unscaledDelta);
    }

    public static void Reset()
    {
        s_Views.Clear();
        s_UIViews.Clear();
        s_Followers.Clear();
    }
}
