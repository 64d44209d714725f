namespace Platform;

/// <summary>What every host does to start and end a world on the calling thread.</summary>
public static class HostWorld
{
    public static void Start(string dataPath, string? launchUrl)
    {
        App.Reset();
        Clipboard.Reset();
        BuiltinResources.ForgetTemplates();
        // Bundles of the last world are closed; their objects went with its scenes.
        Assets.Bundle.UnloadAllBundles(false);
        // The old world's objects go first, so their players stop their voices on the old backend.
        FrameLoop.ResetWorld();
        Audio.AudioSystem.Reset();
        Rendering.RenderPipeline.Reset();
        App.Configure(dataPath, launchUrl);
        Device.JavaBridge.Reset();
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        App.IsPlaying = true;
    }

    /// <summary>Raises the quitting event once, saves preferences and stops counting as playing.</summary>
    public static void End()
    {
        if (!App.IsPlaying) return;
        App.RaiseQuitting();
        App.IsPlaying = false;
    }
}
