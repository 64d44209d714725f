namespace Platform;

/// <summary>A behaviour told, at once, when its own object's transform has moved under another parent.</summary>
public interface IParentChangedReceiver
{
    void OnParentChanged();
}
