namespace Platform.Rendering;

/// <summary>
/// A light's colour and intensity. The backends draw without dynamic lighting, so nothing is lit by
/// it yet; it holds what scripts and tween steps set, for the views that read it.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;
}
