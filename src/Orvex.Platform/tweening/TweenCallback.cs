namespace Platform.Tweening;

/// <summary>A tween's callback.</summary>
public delegate void TweenCallback();
