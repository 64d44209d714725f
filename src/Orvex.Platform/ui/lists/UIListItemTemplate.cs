namespace Platform.UI;

/// <summary>A row template configured on a list: the object copied for its rows, the space after each, where the first starts and how many to make up front.</summary>
public sealed class UIListItemTemplate
{
    public SceneObject? Template;
    public float Padding;
    public float StartPosOffset;
    public int InitCreateCount;
}
