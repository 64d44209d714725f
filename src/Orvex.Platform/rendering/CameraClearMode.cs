namespace Platform.Rendering;

public enum CameraClearMode
{
    /// <summary>Fill the viewport with the background colour first.</summary>
    Color,
    /// <summary>Draw over what earlier cameras drew.</summary>
    Nothing,
}
