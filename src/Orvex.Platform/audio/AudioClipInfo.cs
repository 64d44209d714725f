namespace Platform.Audio;

/// <summary>What a sound file's headers say about it: its encoding, shape and length in sample frames.</summary>
public readonly record struct AudioClipInfo(AudioFormat Format, int Channels, int Frequency, long Samples)
{
    /// <summary>Most channels a clip may have; more is no sound a game plays.</summary>
    public const int MaxChannels = 8;

    public const int MaxFrequency = 384000;

    /// <summary>
    /// Most sample values (frames times channels) a clip may hold: a backend decodes the whole clip,
    /// so a header that claims more would make it allocate without bound. About 25 minutes of stereo.
    /// </summary>
    public const long MaxSampleValues = 128L * 1024 * 1024;

    public float Length => (float)Seconds;

    public double Seconds => Frequency > 0 ? (double)Samples / Frequency : 0;

    /// <summary>Reads the headers of a WAV or OGG file, told apart by their first bytes.</summary>
    /// <exception cref="InvalidDataException">Neither format, or damaged, or beyond the bounds above.</exception>
    public static AudioClipInfo Read(ReadOnlySpan<byte> data)
    {
        if (WavReader.IsWav(data)) return WavReader.Read(data);
        if (OggReader.IsOgg(data)) return OggReader.Read(data);
        throw new InvalidDataException("Not a WAV or OGG sound file.");
    }

    internal static AudioClipInfo Checked(AudioFormat format, int channels, long frequency, long samples)
    {
        string kind = format == AudioFormat.Wav ? "WAV" : "OGG";
        if (channels < 1 || channels > MaxChannels) throw new InvalidDataException($"{kind} sound with {channels} channels is not supported (1 to {MaxChannels}).");
        if (frequency < 1 || frequency > MaxFrequency) throw new InvalidDataException($"{kind} sample rate {frequency} Hz is not supported.");
        if (samples < 0 || samples > MaxSampleValues / channels) throw new InvalidDataException($"{kind} sound of {samples} samples is too long.");
        return new AudioClipInfo(format, channels, (int)frequency, samples);
    }
}
