using Platform;

namespace Orvex.Desktop;

/// <summary>F2 loads the next scene of the round from the launch scene through the skies.</summary>
public sealed class SkyKeys : Behaviour
{
    protected override void OnUpdate()
    {
        if (!InputState.GetKeyDown(Key.F2)) return;
        var current = Scenes.Active.Name;
        Scenes.Load(SkyScenes.Next(current == LaunchScene.Name ? null : current));
    }
}
