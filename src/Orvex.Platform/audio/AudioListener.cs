namespace Platform.Audio;

/// <summary>
/// What hears the players: while no listener is live, every player runs on silently. A scene has one;
/// should two be live for a moment (one handed over to another object), they hear as one.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private protected override void LiveChanged(bool live) => AudioSystem.ListenerChanged(live);
}
