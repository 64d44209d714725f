namespace Platform.UI;

/// <summary>
/// Clips what this object and its descendants draw to the object's rectangle (an axis-aligned scissor
/// rectangle in target pixels; rotated clips clip to their bounds), and refuses pointer hits outside it.
/// Nested clips intersect.
/// </summary>
public sealed class UIClip : Behaviour
{
}
