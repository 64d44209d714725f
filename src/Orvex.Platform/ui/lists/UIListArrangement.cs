namespace Platform.UI;

/// <summary>The direction in which a list lays out its rows.</summary>
public enum UIListArrangement
{
    TopToBottom = 0,
    LeftToRight = 1,
}
