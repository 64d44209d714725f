namespace Platform.Rendering;

/// <summary>
/// A behaviour on a camera's object that works on the finished picture: while one is live the camera
/// draws into a temporary texture, and each effect in component order turns its source into its
/// destination (the next effect's source; for the last, the camera's target or the screen, null).
/// An effect must fill the destination, with <see cref="ImageEffects.Copy"/> at least.
/// </summary>
public interface IImageEffect
{
    void ApplyImageEffect(RenderTexture source, RenderTexture? destination);
}
