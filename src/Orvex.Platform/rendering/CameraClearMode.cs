namespace Platform.Rendering;

public enum CameraClearMode
{
    /// <summary>Fill the viewport with the background colour first (depth reset too).</summary>
    Color,
    /// <summary>Draw over what earlier cameras drew.</summary>
    Nothing,
    /// <summary>Keep earlier cameras' colours but reset depth, so meshes draw over them whatever their distance.</summary>
    Depth,
}
