namespace Platform;

/// <summary>The system clipboard as a host provides it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
