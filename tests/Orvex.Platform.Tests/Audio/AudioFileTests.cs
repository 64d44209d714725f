/*
 * Checks how sound files are measured and refused, working on raw bytes. Inputs are the two
 * fixtures or WAV files built by SoundFiles, edited at fixed header offsets and then read through
 * AudioClip.FromBytes or AudioClipInfo.Read. An edited Ogg page has to be sealed again with
 * OggPages.Seal, or the checksum error hides the error under test. The last test feeds thousands
 * of random mutations to the reader and accepts only a clip within the limits or an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using Platform.Audio;
using TestPeers;

namespace Orvex.Platform.Tests.Audio;

public sealed class AudioFileTests
{
    public static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name));

    [Fact]
    public void FixturesReportTheirShapeAndLength()
    {
        var wav = AudioClip.FromBytes("tiny", Fixture("tiny.wav"));
        Assert.Equal((AudioFormat.Wav, 1, 8000, 400L), (wav.Format, wav.Channels, wav.Frequency, wav.Samples));
        // Length is samples divided by frequency: 400 / 8000 = 0.05 seconds here, and 2000 / 8000
        // = 0.25 for the Ogg file.
        Assert.Equal(0.05f, wav.Length, 5);

        var ogg = AudioClip.FromBytes("tiny", Fixture("tiny.ogg"));
        Assert.Equal((AudioFormat.Ogg, 1, 8000, 2000L), (ogg.Format, ogg.Channels, ogg.Frequency, ogg.Samples));
        Assert.Equal(0.25f, ogg.Length, 5);
        Assert.Equal(".ogg", ogg.Extension);
    }

    [Theory]
    [InlineData(1, 8000, 8, 0.5)]
    [InlineData(2, 44100, 16, 1.0)]
    [InlineData(6, 48000, 24, 0.25)]
    [InlineData(2, 22050, 32, 2.0)]
    public void WavLengthFollowsTheBlockSize(int channels, int frequency, int bits, double seconds)
    {
        // Samples are counted per channel: 0.25 seconds at 48000 gives 12000, although each of
        // them takes 6 * 3 = 18 bytes in the 24-bit, six-channel case.
        int samples = (int)(seconds * frequency);
        var info = AudioClipInfo.Read(SoundFiles.Wav(samples, frequency, channels, bits));
        Assert.Equal((channels, frequency, (long)samples), (info.Channels, info.Frequency, info.Samples));
        Assert.Equal((float)seconds, info.Length, 4);
    }

    [Fact]
    public void WavChunksAreWalkedAndTheDataChunkIsCutToTheFile()
    {
        // A "LIST" chunk of odd length (padded) before the format, and a data size streamed recorders leave.
        var plain = SoundFiles.Wav(100);
        // The size field says 3, but the chunk takes 8 + 4 bytes, because a pad byte follows an
        // odd length. A reader that skips only 3 bytes lands one byte early and misses the format
        // chunk.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // The first 12 bytes are the RIFF header, so the extra chunk lands just before the format
        // chunk.
        var file = plain[..12].Concat(list).Concat(plain[12..]).ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), 0xFFFFFFFF);
        // The file ends with 100 samples of 2 bytes, so the data size field sits 4 bytes before
        // the last 200. Both sizes now claim far more than the file holds, and the sample count
        // has to come from the bytes that are there.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(file.Length - 200 - 4), 0xFFFFFFFF);
        Assert.Equal(100L, AudioClipInfo.Read(file).Samples);

        // The extensible form with a float sub-format.
        var ext = new byte[68 + 8 * 4];
        var s = ext.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(ext.Length - 8));
        "WAVEfmt "u8.CopyTo(s[8..]);
        // The extensible format body is 40 bytes, so the data chunk starts at 20 + 40 = 60.
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 40);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 0xFFFE);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], 48000);
        // The block size is 2 channels * 4 bytes = 8, so the 32 data bytes written below make 4
        // samples.
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 32);
        BinaryPrimitives.WriteUInt16LittleEndian(s[36..], 22);
        // The real encoding sits here, at the start of the 16-byte sub-format; the tag at offset
        // 20 only says to look for it. The 14 bytes copied next complete the sub-format up to
        // offset 60.
        BinaryPrimitives.WriteUInt16LittleEndian(s[44..], 3);
        new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 }.CopyTo(s[46..]);
        "data"u8.CopyTo(s[60..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[64..], 32);
        Assert.Equal((2, 48000, 4L), (AudioClipInfo.Read(ext).Channels, AudioClipInfo.Read(ext).Frequency, AudioClipInfo.Read(ext).Samples));
    }

    /// <summary>
    /// Each value needs a branch in Damaged and a row with its expected message in
    /// DamagedFilesFailWithAClearError; without the branch, Damaged throws before the reader is
    /// called.
    /// </summary>
    public enum Damage
    {
        NotSound,
        WavCompressed,
        WavOddBits,
        WavBlockMismatch,
        WavNoChannels,
        WavDataFirst,
        WavChunkPastEnd,
        OggFlippedByte,
        OggTruncated,
        OggNotVorbis,
        OggHugeGranule,
        OggTrailingBytes,
    }

    [Theory]
    [InlineData(Damage.NotSound, "Not a WAV or OGG")]
    [InlineData(Damage.WavCompressed, "encoding 2")]
    [InlineData(Damage.WavOddBits, "12 bits")]
    [InlineData(Damage.WavBlockMismatch, "block size")]
    [InlineData(Damage.WavNoChannels, "0 channels")]
    [InlineData(Damage.WavDataFirst, "before the format")]
    [InlineData(Damage.WavChunkPastEnd, "past the end")]
    [InlineData(Damage.OggFlippedByte, "checksum")]
    [InlineData(Damage.OggTruncated, "past the end")]
    [InlineData(Damage.OggNotVorbis, "Opus")]
    [InlineData(Damage.OggHugeGranule, "too long")]
    [InlineData(Damage.OggTrailingBytes, "cut short")]
    public void DamagedFilesFailWithAClearError(Damage damage, string message)
    {
        var file = Damaged(damage);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("bad", file));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Builds a new broken file for one kind of damage. WAV edits change the low byte of a
    /// little-endian header field, which is enough for such small numbers. The WAV has 64 samples
    /// of 2 bytes after a 44-byte header, 172 bytes in all.
    /// </summary>
    private static byte[] Damaged(Damage damage)
    {
        var wav = SoundFiles.Wav(64);
        var ogg = Fixture("tiny.ogg");
        var pages = OggPages.Of(ogg);
        switch (damage)
        {
            case Damage.NotSound: return "ID3 not a sound"u8.ToArray();
            case Damage.WavCompressed: wav[20] = 2; return wav;
            case Damage.WavOddBits: wav[34] = 12; return wav;
            // Mono at 16 bits needs a block size of 2, so 4 contradicts the other fields.
            case Damage.WavBlockMismatch: wav[32] = 4; return wav;
            case Damage.WavNoChannels: wav[22] = 0; return wav;
            case Damage.WavDataFirst:
            {
                // Bytes 12 to 36 are the whole format chunk and the rest is the data chunk;
                // swapping them leaves both intact but in the wrong order.
                var swapped = wav[..12].Concat(wav[36..]).Concat(wav[12..36]).ToArray();
                return swapped;
            }
            // The format chunk's body starts at 20, so a size of 200 would end at 220 in a file of
            // 172 bytes.
            case Damage.WavChunkPastEnd: wav[16] = 200; return wav;
            // One bit changes and the page is deliberately not sealed, so its stored checksum no
            // longer matches.
            case Damage.OggFlippedByte: ogg[pages[^1].Start + 40] ^= 0x10; return ogg;
            case Damage.OggTruncated: return ogg[..^5];
            case Damage.OggNotVorbis:
            {
                // The first packet begins 28 bytes into the page: 27 header bytes and one segment
                // size. Its name is overwritten and the page sealed, so the reader gets past the
                // checksum to the codec check.
                var opus = (byte[])ogg.Clone();
                "OpusHead"u8.CopyTo(opus.AsSpan(pages[0].Start + 28));
                OggPages.Seal(opus, pages[0].Start, pages[0].Length);
                return opus;
            }
            case Damage.OggHugeGranule:
            {
                var last = pages[^1];
                // The granule position, 8 bytes at offset 6 of a page, gives the stream's length
                // in samples when read from the last page.
                BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(last.Start + 6), long.MaxValue);
                OggPages.Seal(ogg, last.Start, last.Length);
                return ogg;
            }
            // Two bytes are fewer than the 27 of a page header, so they can't be read as another
            // page.
            case Damage.OggTrailingBytes: return [.. ogg, (byte)'O', (byte)'g'];
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    [Fact]
    public void PagesOfOtherStreamsDoNotCount()
    {
        // A second stream's page with a larger granule, interleaved after the headers.
        var ogg = Fixture("tiny.ogg");
        var pages = OggPages.Of(ogg);
        var extra = ogg[pages[^1].Start..].ToArray();
        // Offset 14 holds the stream's serial number. With a different one, the copied page
        // belongs to another stream, and its granule of 999,999 must not replace the real 2000.
        // Both edits come before the seal, which covers them.
        BinaryPrimitives.WriteUInt32LittleEndian(extra.AsSpan(14), 0x12345678);
        BinaryPrimitives.WriteInt64LittleEndian(extra.AsSpan(6), 999_999);
        OggPages.Seal(extra, 0, extra.Length);
        var mixed = ogg[..pages[^1].Start].Concat(extra).Concat(ogg[pages[^1].Start..]).ToArray();
        Assert.Equal(2000L, AudioClipInfo.Read(mixed).Samples);
    }

    // Mutations of both fixtures: every outcome is either a clip within the bounds or an
    // InvalidDataException; nothing else may escape, and nothing may hang.
    [Theory]
    [InlineData("tiny.wav", 11)]
    [InlineData("tiny.ogg", 12)]
    public void FuzzedFilesFailCleanly(string fixture, int seed)
    {
        var original = Fixture(fixture);
        bool ogg = fixture.EndsWith(".ogg", StringComparison.Ordinal);
        // The fixed seed makes every run produce the same mutations, so a failing round can be
        // repeated.
        var random = new Random(seed);
        int valid = 0;
        for (int round = 0; round < 3000; round++)
        {
            var file = Mutate(original, random);
            // Most Ogg damage stops at the checksum; sealing the pages again reaches the fields behind it.
            if (ogg && random.Next(2) == 0) TrySeal(file);
            try
            {
                var info = AudioClipInfo.Read(file);
                // A failed assertion is not an InvalidDataException, so the catch below doesn't
                // swallow it and the test still fails.
                Assert.InRange(info.Channels, 1, AudioClipInfo.MaxChannels);
                Assert.InRange(info.Frequency, 1, AudioClipInfo.MaxFrequency);
                Assert.InRange(info.Samples * info.Channels, 0, AudioClipInfo.MaxSampleValues);
                valid++;
            }
            catch (InvalidDataException)
            {
            }
        }
        // At least one of the 3000 files must be read and at least one refused; otherwise the
        // mutations would be testing only one of the two outcomes.
        Assert.InRange(valid, 1, 2999);
    }

    /// <summary>
    /// Returns a changed copy and leaves the original alone, since all rounds start from it. The
    /// four kinds are flipped bits, overwritten bytes, a cut and inserted junk.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        var file = (byte[])original.Clone();
        switch (random.Next(4))
        {
            case 0:
                for (int i = random.Next(1, 4); i > 0; i--) file[random.Next(file.Length)] ^= (byte)(1 << random.Next(8));
                return file;
            case 1:
                // Headers are where the sizes live: most edits land in the first 100 bytes.
                for (int i = random.Next(1, 3); i > 0; i--) file[random.Next(Math.Min(100, file.Length))] = (byte)random.Next(256);
                return file;
            case 2:
                // The cut is always shorter than the original and may be empty.
                return file[..random.Next(file.Length)];
            default:
            {
                int at = random.Next(file.Length);
                var junk = new byte[random.Next(1, 16)];
                random.NextBytes(junk);
                return [.. file[..at], .. junk, .. file[at..]];
            }
        }
    }

    /// <summary>
    /// Seals pages in place for as long as the damaged sizes still describe pages inside the file,
    /// and stops at the first that doesn't fit. Unlike OggPages.Of it can't rely on well-formed
    /// input, so it checks the bounds before reading the segment table and again before sealing.
    /// Each step moves on by at least 27 bytes, so the loop ends.
    /// </summary>
    private static void TrySeal(byte[] file)
    {
        for (int pos = 0; pos + 27 <= file.Length;)
        {
            int length = 27 + file[pos + 26];
            if (pos + length > file.Length) return;
            for (int i = 0; i < file[pos + 26]; i++) length += file[pos + 27 + i];
            if (pos + length > file.Length) return;
            OggPages.Seal(file, pos, length);
            pos += length;
        }
    }
}
