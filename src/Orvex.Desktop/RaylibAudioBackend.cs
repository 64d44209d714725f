using Platform;
using Platform.Audio;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// Sound through the window library's audio device. A clip is decoded once into a sound; each voice
/// is an alias of it (its own playing state and volume over the shared samples), so one clip can play
/// many times at once. A clip unloaded while voices still use it is freed when the last one stops.
/// After <see cref="Dispose"/> every call does nothing, so players of a world that outlives the device
/// cannot reach a closed device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private struct ClipEntry
    {
        public Sound Sound;
        public int Voices;
        public bool Live;
        public bool Unloading;
    }

    private struct VoiceEntry
    {
        public Sound Alias;
        public int Clip;
        public bool Live;
    }

    private static readonly byte[] s_Wav = ".wav\0"u8.ToArray();
    private static readonly byte[] s_Ogg = ".ogg\0"u8.ToArray();

    private ClipEntry[] m_Clips = new ClipEntry[32];
    private int m_NextClip = 1;
    private readonly Stack<int> m_FreeClips = new();
    private VoiceEntry[] m_Voices = new VoiceEntry[64];
    private int m_NextVoice = 1;
    private readonly Stack<int> m_FreeVoices = new();
    private bool m_Open = true;

    private RaylibAudioBackend()
    {
    }

    /// <summary>
    /// Why no sound device can be there, or null when one may be. On Linux a device needs a sound
    /// server (PulseAudio, PipeWire), an ALSA playback device or an ALSA configuration that may name
    /// one; without any, trying to open one only fills the console with the sound library's complaints.
    /// </summary>
    public static string? MissingDevice()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any()) return null;
        var home = Environment.GetEnvironmentVariable("HOME");
        if (File.Exists("/etc/asound.conf") || (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc")))) return null;
        return "no sound device: no PulseAudio or PipeWire server and no ALSA playback device";
    }

    /// <summary>Opens the default audio device; null when there is none (as on a build machine).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        var missing = MissingDevice();
        if (missing is null)
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            missing = "the audio device could not be opened";
        }
        PlatformLog.Warning(missing + "; sounds play silently.");
        return null;
    }

    public int LoadClip(AudioClip clip)
    {
        if (!m_Open) return 0;
        var data = clip.Data;
        Wave wave;
        fixed (byte* bytes = data)
        fixed (byte* type = clip.Format == AudioFormat.Wav ? s_Wav : s_Ogg)
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, bytes, data.Length);
        if (!Raylib.IsWaveValid(wave))
        {
            PlatformLog.Warning($"Sound \"{clip.Name}\" could not be decoded; it plays silently.");
            return 0;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            PlatformLog.Warning($"Sound \"{clip.Name}\" could not be loaded on the audio device; it plays silently.");
            return 0;
        }
        int id = m_FreeClips.Count > 0 ? m_FreeClips.Pop() : m_NextClip++;
        if (id >= m_Clips.Length) Array.Resize(ref m_Clips, m_Clips.Length * 2);
        m_Clips[id] = new ClipEntry { Sound = sound, Live = true };
        return id;
    }

    public void UnloadClip(int clip)
    {
        if (!m_Open || !LiveClip(clip)) return;
        ref var entry = ref m_Clips[clip];
        if (entry.Voices > 0)
        {
            entry.Unloading = true;
            return;
        }
        FreeClip(clip);
    }

    public int StartVoice(int clip, float volume)
    {
        if (!m_Open || !LiveClip(clip) || m_Clips[clip].Unloading) return 0;
        var alias = Raylib.LoadSoundAlias(m_Clips[clip].Sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        m_Clips[clip].Voices++;
        int id = m_FreeVoices.Count > 0 ? m_FreeVoices.Pop() : m_NextVoice++;
        if (id >= m_Voices.Length) Array.Resize(ref m_Voices, m_Voices.Length * 2);
        m_Voices[id] = new VoiceEntry { Alias = alias, Clip = clip, Live = true };
        return id;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (m_Open && LiveVoice(voice)) Raylib.SetSoundVolume(m_Voices[voice].Alias, volume);
    }

    public void PauseVoice(int voice)
    {
        if (m_Open && LiveVoice(voice)) Raylib.PauseSound(m_Voices[voice].Alias);
    }

    public void ResumeVoice(int voice)
    {
        if (m_Open && LiveVoice(voice)) Raylib.ResumeSound(m_Voices[voice].Alias);
    }

    public void StopVoice(int voice)
    {
        if (!m_Open || !LiveVoice(voice)) return;
        var entry = m_Voices[voice];
        Raylib.StopSound(entry.Alias);
        Raylib.UnloadSoundAlias(entry.Alias);
        m_Voices[voice] = default;
        m_FreeVoices.Push(voice);
        ref var clip = ref m_Clips[entry.Clip];
        clip.Voices--;
        if (clip.Voices == 0 && clip.Unloading) FreeClip(entry.Clip);
    }

    private bool LiveClip(int clip) => clip > 0 && clip < m_Clips.Length && m_Clips[clip].Live;

    private bool LiveVoice(int voice) => voice > 0 && voice < m_Voices.Length && m_Voices[voice].Live;

    private void FreeClip(int clip)
    {
        Raylib.UnloadSound(m_Clips[clip].Sound);
        m_Clips[clip] = default;
        m_FreeClips.Push(clip);
    }

    /// <summary>Stops every voice, frees every clip and closes the device.</summary>
    public void Dispose()
    {
        if (!m_Open) return;
        for (int i = 1; i < m_Voices.Length; i++)
            if (m_Voices[i].Live) StopVoice(i);
        for (int i = 1; i < m_Clips.Length; i++)
            if (m_Clips[i].Live) FreeClip(i);
        m_Open = false;
        Raylib.CloseAudioDevice();
    }
}
