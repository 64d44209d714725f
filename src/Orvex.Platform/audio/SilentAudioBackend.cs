namespace Platform.Audio;

/// <summary>
/// The backend when no audio device is open (headless runs, CI): nothing is heard, but clips load and
/// voices start, pause and stop as on a device, and the layer's clocks run the same. It keeps the
/// state of every live voice for tests and, when <see cref="Record"/> is on, a list of the voices started.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>A live voice as the backend holds it.</summary>
    public struct Voice
    {
        public string Clip;
        public float Volume;
        public bool Paused;
    }

    private readonly List<string> m_Clips = [""];
    private readonly Dictionary<int, Voice> m_Voices = [];
    private int m_NextVoice = 1;

    /// <summary>Whether to add every started voice to <see cref="Started"/>; off, so long runs keep no history.</summary>
    public bool Record { get; set; }

    public List<AudioVoiceRecord> Started { get; } = [];

    public int VoiceCount => m_Voices.Count;

    public IReadOnlyDictionary<int, Voice> Voices => m_Voices;

    public int LoadClip(AudioClip clip)
    {
        m_Clips.Add(clip.Name);
        return m_Clips.Count - 1;
    }

    public void UnloadClip(int clip)
    {
    }

    public int StartVoice(int clip, float volume)
    {
        if (clip <= 0 || clip >= m_Clips.Count) return 0;
        int id = m_NextVoice++;
        m_Voices[id] = new Voice { Clip = m_Clips[clip], Volume = volume };
        if (Record) Started.Add(new AudioVoiceRecord(m_Clips[clip], volume, Timing.FrameCount));
        return id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (m_Voices.TryGetValue(voice, out var v)) m_Voices[voice] = v with { Volume = volume };
    }

    public void PauseVoice(int voice)
    {
        if (m_Voices.TryGetValue(voice, out var v)) m_Voices[voice] = v with { Paused = true };
    }

    public void ResumeVoice(int voice)
    {
        if (m_Voices.TryGetValue(voice, out var v)) m_Voices[voice] = v with { Paused = false };
    }

    public void StopVoice(int voice) => m_Voices.Remove(voice);
}
