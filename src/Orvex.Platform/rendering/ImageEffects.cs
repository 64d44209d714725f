namespace Platform.Rendering;

/// <summary>
/// Full-target draws for image effects, the building blocks of blur chains and colour grading: a
/// source texture drawn over a whole render texture or the screen (null), plainly or through a pass of
/// a material's shader. They go to the backend at once, so they belong inside a camera's drawing
/// (<see cref="IImageEffect"/>, <see cref="ICameraDrawReceiver.OnCameraDrawn"/>).
/// </summary>
public static class ImageEffects
{
    public static void Copy(Texture source, RenderTexture? destination) => Submit(source, destination, null, -1);

    /// <summary>Draws <paramref name="source"/> (as "_MainTex") into <paramref name="destination"/> through pass <paramref name="pass"/> of the material.</summary>
    public static void Draw(Texture source, RenderTexture? destination, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentOutOfRangeException.ThrowIfNegative(pass);
        Submit(source, destination, material, pass);
    }

    private static void Submit(Texture source, RenderTexture? destination, Material? material, int pass)
    {
        ArgumentNullException.ThrowIfNull(source);
        var backend = RenderPipeline.Backend;
        if (backend is null || source.IsDestroyed || destination is { IsDestroyed: true }) return;
        backend.Blit(new BlitCall
        {
            Source = source.Handle(backend),
            Target = destination is null ? 0 : destination.Target(backend),
            TargetWidth = destination?.Width ?? Screen.Width,
            TargetHeight = destination?.Height ?? Screen.Height,
            Material = material,
            Pass = pass,
        });
    }
}
