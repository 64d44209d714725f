namespace Platform;

/// <summary>One entry of a frame phase: a type that names it (unique within its phase) and the work it does.</summary>
public readonly record struct FrameRunner(Type Type, Action? Update);
