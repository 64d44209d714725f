namespace Platform.Animation;

/// <summary>One curve of a clip: the object at <see cref="Path"/> under the animated object ("" is the object itself) and what it drives.</summary>
public sealed record ClipCurve(string Path, ClipProperty Property, Curve Curve);
