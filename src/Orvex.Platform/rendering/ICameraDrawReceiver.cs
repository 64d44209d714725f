namespace Platform.Rendering;

/// <summary>
/// A behaviour on a camera's object told around each time that camera draws: before (it may change
/// the camera's targets and clearing for this draw) and after (it may draw the result on with
/// <see cref="ImageEffects"/>). Only live behaviours are told.
/// </summary>
public interface ICameraDrawReceiver
{
    void OnCameraDrawing(Camera camera);
    void OnCameraDrawn(Camera camera);
}
