namespace Platform.UI;

/// <summary>How a control shows its state.</summary>
public enum UITransition
{
    None,
    /// <summary>Tints the target visual with the colour of the state.</summary>
    ColorTint,
}
