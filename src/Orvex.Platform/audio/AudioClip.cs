namespace Platform.Audio;

/// <summary>
/// A sound: the encoded WAV or OGG file, with its length, channels and sample rate read from its
/// headers when it is made. A backend decodes it on its first play; destroying the clip frees that.
/// </summary>
public sealed class AudioClip : PlatformObject
{
    private readonly byte[] m_Data;
    private readonly AudioClipInfo m_Info;
    private IAudioBackend? m_Backend;
    private int m_Handle;

    private AudioClip(string name, byte[] data, AudioClipInfo info)
    {
        Name = name;
        m_Data = data;
        m_Info = info;
    }

    /// <summary>A clip of the encoded file <paramref name="data"/>, which the clip keeps (it is not copied).</summary>
    /// <exception cref="InvalidDataException">Not a WAV or OGG file, damaged, or beyond the layer's bounds.</exception>
    public static AudioClip FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new AudioClip(name ?? "", data, AudioClipInfo.Read(data));
    }

    /// <summary>A clip whose headers were already read (on a loading thread, say).</summary>
    public static AudioClip FromBytes(string name, byte[] data, AudioClipInfo info)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new AudioClip(name ?? "", data, info);
    }

    public AudioFormat Format => m_Info.Format;

    /// <summary>Length in seconds.</summary>
    public float Length => m_Info.Length;

    internal double Seconds => m_Info.Seconds;

    public int Channels => m_Info.Channels;

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency => m_Info.Frequency;

    /// <summary>Length in sample frames.</summary>
    public long Samples => m_Info.Samples;

    /// <summary>The encoded file, for backends.</summary>
    public ReadOnlySpan<byte> Data => m_Data;

    /// <summary>The file name extension of the encoding, with its dot, as decoders name formats.</summary>
    public string Extension => m_Info.Format == AudioFormat.Wav ? ".wav" : ".ogg";

    /// <summary>The clip's handle in <paramref name="backend"/>, decoding it there on first use; 0 when it cannot play.</summary>
    internal int Handle(IAudioBackend backend)
    {
        if (m_Destroyed) return 0;
        if (!ReferenceEquals(backend, m_Backend))
        {
            // A clip loaded by an earlier backend (an earlier world) is loaded anew; the old one is gone.
            m_Backend = backend;
            m_Handle = backend.LoadClip(this);
        }
        return m_Handle;
    }

    private protected override PlatformObject CloneObject(Transform? parent)
    {
        var copy = (AudioClip)base.CloneObject(parent);
        copy.m_Backend = null;
        copy.m_Handle = 0;
        return copy;
    }

    private protected override void DestroyNow()
    {
        base.DestroyNow();
        AudioSystem.StopClip(this);
        if (m_Handle != 0) m_Backend?.UnloadClip(m_Handle);
        m_Handle = 0;
        m_Backend = null;
    }
}
