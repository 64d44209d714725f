/*
 * Checks how FrameReader turns a byte stream into payloads, where a frame is a little-endian
 * length of 2, 4 or 8 bytes followed by that many bytes. The tests append chunks, call TryCut
 * until it returns false and compare the result with what GameTestServer.Frame encoded. Others pin
 * when the buffer grows and which prefixes throw, and two use seeded random input to check
 * chunking and the memory bound. No socket is involved, and a test builds its own readers, so
 * nothing is shared.
 */
using Orvex.Net;
using TestPeers;

namespace Orvex.Client.Tests.Net;

public sealed class FrameReaderTests
{
    /// <summary>
    /// Drains the reader after an append, because one chunk may complete several frames or none. An
    /// unfinished frame stays in the reader and is completed by later chunks.
    /// </summary>
    static List<byte[]> Feed(FrameReader reader, IEnumerable<byte[]> chunks)
    {
        var frames = new List<byte[]>();
        foreach (var chunk in chunks)
        {
            reader.Append(chunk);
            while (reader.TryCut(out var payload))
                frames.Add(payload);
        }
        return frames;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void FramesAreCutWhateverTheChunking(int head)
    {
        // The empty payload must come out as a frame of its own, and 300 (0x012C) needs more than
        // the first prefix byte.
        byte[][] payloads = [[1, 2, 3], [], new byte[300], [9]];
        var stream = payloads.SelectMany(p => GameTestServer.Frame(p, head)).ToArray();

        var whole = Feed(new FrameReader { HeadLength = head }, [stream]);
        // One byte at a time also splits the prefix, so TryCut runs with an incomplete length.
        var bytewise = Feed(new FrameReader { HeadLength = head }, stream.Select(b => new[] { b }));
        Assert.Equal(payloads, whole);
        Assert.Equal(payloads, bytewise);
    }

    [Fact]
    public void BufferGrowsBeforeItWouldBeFull()
    {
        var reader = new FrameReader();
        // Takes just the prefix of a 20000-byte frame: the length is known, but the frame stays
        // incomplete throughout the test.
        var announce = GameTestServer.Frame(new byte[20000]).AsSpan(0, 4).ToArray();
        reader.Append(announce);
        // 4 + 8187 = 8191 bytes, one short of the capacity. The next byte makes 8192, and the
        // buffer doubles at that point rather than on the byte after it.
        reader.Append(new byte[8187]);
        Assert.Equal((8191, 8192), (reader.Count, reader.Capacity));
        reader.Append(new byte[1]);
        Assert.Equal((8192, 16384), (reader.Count, reader.Capacity));
        Assert.False(reader.TryCut(out _));
    }

    /// <summary>
    /// Read as little-endian, the cases are 0x80000000, which is negative as an int, eight FF
    /// bytes, which are -1 as a long, and 0x0401 = 1025, one above the limit of 1024.
    /// </summary>
    [Theory]
    [InlineData(4, new byte[] { 0x00, 0x00, 0x00, 0x80 })]
    [InlineData(8, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData(4, new byte[] { 0x01, 0x04, 0x00, 0x00 })]
    public void BadPrefixesAreRefusedBeforeAnythingWaitsForThem(int head, byte[] prefix)
    {
        var reader = new FrameReader { HeadLength = head, MaxFrameLength = 1024 };
        reader.Append(prefix);
        Assert.Throws<InvalidDataException>(() => reader.TryCut(out _));
        // The capacity is still the initial one, so the refused length caused no allocation.
        Assert.Equal(8192, reader.Capacity);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(16)]
    public void OnlyTwoFourOrEightBytePrefixes(int head) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameReader { HeadLength = head });

    [Fact]
    public void RandomStreamsInRandomChunksComeOutWhole()
    {
        var random = new Random(2701);
        for (var round = 0; round < 200; round++)
        {
            var head = new[] { 2, 4, 8 }[random.Next(3)];
            var payloads = Enumerable.Range(0, random.Next(1, 30)).Select(_ =>
            {
                // About half the payloads have at most 15 bytes, so a chunk can hold many frames;
                // the others reach 19999 and can span several chunks of at most 8999.
                var payload = new byte[random.Next(0, random.Next(2) == 0 ? 16 : 20000)];
                random.NextBytes(payload);
                return payload;
            }).ToList();
            var buffer = new MemoryStream();
            payloads.ForEach(p => buffer.Write(GameTestServer.Frame(p, head)));
            var stream = buffer.ToArray();
            var chunks = new List<byte[]>();
            for (var at = 0; at < stream.Length;)
            {
                var size = Math.Min(stream.Length - at, random.Next(1, 9000));
                chunks.Add(stream[at..(at + size)]);
                at += size;
            }
            var reader = new FrameReader { HeadLength = head };
            var frames = Feed(reader, chunks);
            Assert.Equal(payloads.Count, frames.Count);
            Assert.All(payloads.Zip(frames), pair => Assert.True(pair.First.AsSpan().SequenceEqual(pair.Second)));
            // The stream ends on a frame boundary, so no byte may be left over.
            Assert.Equal(0, reader.Count);
        }
    }

    [Fact]
    public void RandomBytesAreCutOrRefusedWithinTheBound()
    {
        var random = new Random(9101);
        for (var round = 0; round < 500; round++)
        {
            var reader = new FrameReader { HeadLength = new[] { 2, 4, 8 }[random.Next(3)], MaxFrameLength = 4096 };
            try
            {
                // Random bytes soon announce an impossible length, and the exception then ends the
                // round. That is an accepted outcome; an oversized payload, an oversized buffer or
                // another exception type fails the test.
                for (var chunk = 0; chunk < 40; chunk++)
                {
                    var bytes = new byte[random.Next(1, 3000)];
                    random.NextBytes(bytes);
                    // Small prefixes now and then, so that some frames are cut before a bad one stops the stream.
                    if (random.Next(3) == 0)
                        bytes.AsSpan(0, Math.Min(bytes.Length, 8)).Clear();
                    reader.Append(bytes);
                    while (reader.TryCut(out var payload))
                        Assert.InRange(payload.Length, 0, 4096);
                    // After draining, less than a whole frame is left, at most 8 + 4096 - 1 = 4103
                    // bytes, and a chunk adds at most 2999, so about 7100 unread bytes have to
                    // fit.
                    Assert.InRange(reader.Capacity, 0, 16384);
                }
            }
            catch (InvalidDataException)
            {
            }
        }
    }
}
