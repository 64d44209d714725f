namespace Platform.Animation;

/// <summary>A parameter of an animator controller and the value each animator starts with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float DefaultValue = 0f);
