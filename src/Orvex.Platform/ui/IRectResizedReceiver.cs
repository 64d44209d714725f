namespace Platform.UI;

/// <summary>A behaviour told, at once, when the size of its own object's UI rectangle has changed.</summary>
public interface IRectResizedReceiver
{
    void OnRectResized();
}
