namespace Platform.Audio;

/// <summary>
/// Plays sound on its scene object: one clip at a time (once or looping), and any number of short
/// sounds on top with <see cref="PlayOnce"/>. Muting silences without stopping, so a muted loop runs on
/// in place. The clocks are the layer's own and advance early in each frame (see <see cref="AudioSystem"/>),
/// so a player behaves the same on every backend. Disabling the player or deactivating its object stops it.
/// Players are not positioned: every player is heard at its own volume wherever it is.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    /// <summary>Most short sounds one player keeps at once; a new one beyond this ends the oldest.</summary>
    public const int MaxOnceVoices = 32;

    private struct Once
    {
        public AudioClip Clip;
        public int Voice;
        public double Time;
        public float Scale;
    }

    internal int m_Slot = -1;
    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private bool m_Loop, m_Mute, m_Playing, m_Paused;
    // Seconds as a double: a float sum of frame times drifts a frame late over a long loop.
    private double m_Time;
    private int m_Voice;
    private Once[] m_Once = [];
    private int m_OnceCount;

    /// <summary>The clip that <see cref="Play"/> plays; giving another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(value, m_Clip)) return;
            StopMain();
            m_Clip = value;
        }
    }

    /// <summary>0 to 1; other values are brought into that range.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == m_Volume) return;
            m_Volume = v;
            ApplyVolume();
        }
    }

    /// <summary>Whether <see cref="Play"/> loops the clip; may change while it plays.</summary>
    public bool Loop
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    /// <summary>Silences the player; what plays keeps playing.</summary>
    public bool Mute
    {
        get => m_Mute;
        set
        {
            if (value == m_Mute) return;
            m_Mute = value;
            ApplyVolume();
        }
    }

    /// <summary>How the sound would fade with distance; kept for positioned sound, which the layer does not place.</summary>
    public AudioRolloff Rolloff { get; set; }

    /// <summary>Whether the clip or a short sound is playing (not paused).</summary>
    public bool IsPlaying => !m_Paused && (m_Playing || m_OnceCount > 0);

    public bool IsPaused => m_Paused;

    /// <summary>Seconds into the clip; 0 when it is not playing.</summary>
    public float Time => (float)m_Time;

    /// <summary>Short sounds playing now.</summary>
    public int OnceCount => m_OnceCount;

    /// <summary>Plays the clip from its start; a paused player goes on playing.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        StopMain();
        Resume();
        if (!Exists(m_Clip)) return;
        m_Playing = true;
        m_Time = 0;
        m_Voice = StartVoice(m_Clip!, Gain);
    }

    /// <summary>Plays <paramref name="clip"/> once on top of what plays, at the volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay() || !Exists(clip)) return;
        if (m_OnceCount == MaxOnceVoices) RemoveOnce(0);
        if (m_OnceCount == m_Once.Length) Array.Resize(ref m_Once, Math.Max(4, m_Once.Length * 2));
        var backend = AudioSystem.Backend;
        int voice = StartVoice(clip!, OnceGain(volumeScale));
        // A paused player makes no sound until resumed; the new sound waits with the rest.
        if (m_Paused) backend.PauseVoice(voice);
        m_Once[m_OnceCount++] = new Once { Clip = clip!, Voice = voice, Scale = volumeScale };
    }

    /// <summary>Stops the clip and every short sound.</summary>
    public void Stop()
    {
        StopMain();
        while (m_OnceCount > 0) RemoveOnce(m_OnceCount - 1);
        m_Paused = false;
    }

    /// <summary>Holds the clip and the short sounds where they are.</summary>
    public void Pause()
    {
        if (m_Paused) return;
        m_Paused = true;
        var backend = AudioSystem.Backend;
        backend.PauseVoice(m_Voice);
        for (int i = 0; i < m_OnceCount; i++) backend.PauseVoice(m_Once[i].Voice);
    }

    public void Resume()
    {
        if (!m_Paused) return;
        m_Paused = false;
        var backend = AudioSystem.Backend;
        backend.ResumeVoice(m_Voice);
        for (int i = 0; i < m_OnceCount; i++) backend.ResumeVoice(m_Once[i].Voice);
    }

    private float Gain => m_Mute || !AudioSystem.Hears ? 0f : m_Volume;

    private float OnceGain(float scale)
    {
        float gain = Gain * scale;
        return float.IsNaN(gain) ? 0f : Math.Clamp(gain, 0f, 1f);
    }

    private bool CanPlay()
    {
        if (m_Live) return true;
        PlatformLog.Warning($"Cannot play on \"{Name}\": the object is inactive or its AudioPlayer is disabled.");
        return false;
    }

    private static int StartVoice(AudioClip clip, float gain)
    {
        var backend = AudioSystem.Backend;
        return backend.StartVoice(clip.Handle(backend), gain);
    }

    private void StopMain()
    {
        if (m_Voice != 0) AudioSystem.Backend.StopVoice(m_Voice);
        m_Voice = 0;
        m_Playing = false;
        m_Time = 0;
    }

    private void RemoveOnce(int index)
    {
        AudioSystem.Backend.StopVoice(m_Once[index].Voice);
        m_OnceCount--;
        Array.Copy(m_Once, index + 1, m_Once, index, m_OnceCount - index);
        m_Once[m_OnceCount] = default;
    }

    internal void ApplyVolume()
    {
        var backend = AudioSystem.Backend;
        backend.SetVoiceVolume(m_Voice, Gain);
        for (int i = 0; i < m_OnceCount; i++) backend.SetVoiceVolume(m_Once[i].Voice, OnceGain(m_Once[i].Scale));
    }

    internal void Advance(float delta)
    {
        if (m_Paused) return;
        if (m_Playing)
        {
            m_Time += delta;
            double length = m_Clip!.Seconds;
            if (Reached(m_Time, length))
            {
                if (m_Loop && length > 0)
                {
                    // A long frame may pass the end more than once; the voice starts over either way.
                    m_Time %= length;
                    if (Reached(m_Time, length)) m_Time = 0;
                    var backend = AudioSystem.Backend;
                    backend.StopVoice(m_Voice);
                    m_Voice = backend.StartVoice(m_Clip.Handle(backend), Gain);
                }
                else
                {
                    StopMain();
                }
            }
        }
        if (m_OnceCount == 0) return;
        int kept = 0;
        for (int i = 0; i < m_OnceCount; i++)
        {
            ref var once = ref m_Once[i];
            once.Time += delta;
            if (Reached(once.Time, once.Clip.Seconds))
            {
                AudioSystem.Backend.StopVoice(once.Voice);
                continue;
            }
            m_Once[kept++] = once;
        }
        Array.Clear(m_Once, kept, m_OnceCount - kept);
        m_OnceCount = kept;
    }

    // Frame times are floats (0.01 is a little less): a clock within a microsecond of the end has reached it.
    private static bool Reached(double time, double length) => time + 1e-6 >= length;

    /// <summary>Forgets the voices of a backend being replaced; the clocks run on.</summary>
    internal void DropVoices()
    {
        var backend = AudioSystem.Backend;
        backend.StopVoice(m_Voice);
        m_Voice = 0;
        for (int i = 0; i < m_OnceCount; i++)
        {
            backend.StopVoice(m_Once[i].Voice);
            m_Once[i].Voice = 0;
        }
    }

    internal void StopClip(AudioClip clip)
    {
        if (ReferenceEquals(clip, m_Clip)) StopMain();
        for (int i = m_OnceCount - 1; i >= 0; i--)
            if (ReferenceEquals(m_Once[i].Clip, clip)) RemoveOnce(i);
    }

    private protected override void LiveChanged(bool live)
    {
        if (live)
        {
            AudioSystem.AddPlayer(this);
            return;
        }
        Stop();
        AudioSystem.RemovePlayer(this);
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // A copy starts silent: the voices and clocks belong to the original.
        m_Slot = -1;
        m_Playing = m_Paused = false;
        m_Time = 0;
        m_Voice = 0;
        m_Once = [];
        m_OnceCount = 0;
    }
}
