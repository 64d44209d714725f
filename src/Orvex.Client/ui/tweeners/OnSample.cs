namespace AnimationOrTween;

/// <summary>Called by a value tweener with each factor it reaches.</summary>
public delegate void OnSample(float factor, bool isFinished);
