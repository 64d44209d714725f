using System.Numerics;

namespace Platform;

/// <summary>One finger in this frame: position in screen pixels (bottom-left origin) and its movement since the last frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1);
