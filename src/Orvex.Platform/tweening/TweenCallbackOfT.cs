namespace Platform.Tweening;

/// <summary>A tween's callback with one value (a step number, a waypoint index, a factor).</summary>
public delegate void TweenCallback<in T>(T value);
