namespace Platform.Audio;

/// <summary>
/// Where sound is heard. The layer keeps every clock itself (playback time, loops, ends), so all
/// backends behave alike and the backend only makes the sound: it decodes clips and runs voices, each
/// of which plays one clip once from its start until stopped. Handles are above 0; 0 means "none",
/// and every call takes 0 or a stale handle without harm. Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Decodes the clip for playing; 0 when this backend cannot play it (it says why in the log).</summary>
    int LoadClip(AudioClip clip);

    void UnloadClip(int clip);

    /// <summary>Starts the clip once from its start at <paramref name="volume"/> (0 to 1); 0 when nothing started.</summary>
    int StartVoice(int clip, float volume);

    void SetVoiceVolume(int voice, float volume);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    /// <summary>Ends the voice and frees its handle.</summary>
    void StopVoice(int voice);
}
