/*
 * Pins the wire format of the game's messages: the RawPacket envelope, its length-prefixed frame,
 * the lookup of inner messages by full name, and the packing of long text bodies with LZ4. NetUtil
 * wraps a message in a RawAny that carries its type name and a pass-through string; ParsePacket
 * and then ParseMsg reverse this. Expected bytes are written out as hex, so a changed field number
 * or type shows up even when a round trip would still succeed. The later tests feed in malformed
 * and random input and fix which failures return null and which throw.
 */
using System.Text;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Msg;
using Netutils;
using Orvex.Client.Tests.Framework;

namespace Orvex.Client.Tests.Net;

[Collection("Statics")]
public sealed class EnvelopeTests
{
    static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    [Fact]
    public void EnvelopeOfAnEmptyAckIsTwentySixBytes()
    {
        var bytes = NetUtil.GetMessageBytes(new NormalAck(), "7");
        var name = Hex(Encoding.ASCII.GetBytes("netutils.NormalAck"));
        // A201 is the tag of field 20, length-delimited (20 * 8 + 2 = 162, a two-byte varint).
        // 0x17 announces 23 bytes: 2 + 18 for the name and 3 for the pass-through "7". The empty
        // ack adds no field of its own, and 3 + 23 gives 26.
        Assert.Equal("A20117" + "0A12" + name + "1A0137", Hex(bytes));
        Assert.Equal(26, bytes.Length);

        var framed = NetUtil.GetMessageBytesWithLength(new NormalAck(), "7");
        // The frame puts the envelope's length in front as four little-endian bytes, 26 being
        // 1A000000, and does not count the prefix itself.
        Assert.Equal("1A000000" + Hex(bytes), Hex(framed));
    }

    [Fact]
    public void EnvelopeFieldsUseTwoByteTags()
    {
        var packet = new RawPacket { RawAny = new RawAny { Uri = "x" } };
        Assert.Equal("A201", Hex(packet.ToByteArray())[..4]);
        packet.Metadata.Add("ab");
        packet.Metadata.Add("c");
        // Metadata is field 19, so it is written ahead of RawAny although it was filled in later;
        // each entry repeats the tag with its own length.
        Assert.StartsWith("9A01026162" + "9A010163" + "A201", Hex(packet.ToByteArray()));
    }

    [Fact]
    public void SchemaWritesRepeatedNestedAndEnumFieldsAsProtobufDoes()
    {
        var auth = new AuthResp { Servers = { new ServerAddr { Addr = "a", Port = 1 }, new ServerAddr { Addr = "b", Port = 2 } } };
        // Each server is field 4 with 5 bytes inside: three for the address and two for the port.
        Assert.Equal("2205" + "0A0161" + "1001" + "2205" + "0A0162" + "1002", Hex(auth.ToByteArray()));
        // 90002 as a varint.
        Assert.Equal("0892BF05", Hex(new GameResp { Code = Msg.ErrorCode.InvalidToken }.ToByteArray()));
        // A field number Pong does not declare is skipped and not kept.
        var inner = new RawPacket { RawAny = new RawAny { Uri = "msg.Pong", Raw = ByteString.CopyFrom(0x08, 0x05, 0x78, 0x01) } };
        // 0x78 is the tag of field 15 as a varint; the parser has to step over its value 01 and
        // leave it out when Pong is written again.
        var pong = (Pong)NetUtil.ParseMsg(inner)!;
        Assert.Equal(5, pong.Timestamp);
        Assert.Equal("0805", Hex(pong.ToByteArray()));
    }

    /// <summary>
    /// Two message types are called Ping, so only the package-qualified name keeps them apart. A
    /// new message serialises to no bytes, which leaves the parser's result type as the thing under
    /// test.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameReq), "msg.GameReq")]
    [InlineData(typeof(Msg.Ping), "msg.Ping")]
    [InlineData(typeof(Netutils.Ping), "netutils.Ping")]
    [InlineData(typeof(NormalAck), "netutils.NormalAck")]
    [InlineData(typeof(Timestamp), "google.protobuf.Timestamp")]
    public void RegistryKnowsMessagesByFullName(System.Type type, string fullName)
    {
        var parser = NetUtil.ProtoDict[fullName];
        var message = (IMessage)Activator.CreateInstance(type)!;
        Assert.IsType(type, parser.ParseFrom(message.ToByteArray()));
    }

    [Fact]
    public void InnerMessagesComeBackByTheirEnvelopes()
    {
        var ping = new Netutils.Ping { Timestamp = Timestamp.FromDateTime(new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc)) };
        var packet = NetUtil.ParsePacket(NetUtil.GetMessageBytes(ping, "12"))!;
        Assert.Equal(("netutils.Ping", "12"), (packet.RawAny.Uri, packet.RawAny.PassThrough));
        Assert.Equal(ping, NetUtil.ParseMsg(packet));

        var framed = NetUtil.GetMessageBytesWithLength(new Msg.Ping(), "");
        // The reader does not strip the frame's prefix itself; the caller passes offset 4 and the
        // length without those four bytes.
        Assert.IsType<Msg.Ping>(NetUtil.ParseMsg(NetUtil.ParsePacket(framed, 4, framed.Length - 4)!));
    }

    [Fact]
    public void UnknownTypesAndBadEnvelopesAreLogged()
    {
        using var _ = RecordingLogger.Install(out var log);
        var unknown = new RawPacket { RawAny = new RawAny { Uri = "msg.Nothing", Raw = ByteString.CopyFrom(1, 2) } };
        Assert.Null(NetUtil.ParseMsg(unknown));
        // Each byte has its continuation bit set, so the first tag never ends.
        Assert.Null(NetUtil.ParsePacket([0xFF, 0xFF, 0xFF]));
        Assert.Equal("找不到协议解析 : msg.Nothing", log.Texts("error")[0]);
        Assert.StartsWith("解析 RawPaket 失败 : ", log.Texts("error")[1]);

        // An unknown type or unreadable envelope gives null and an error log, but a missing RawAny
        // or a known type with a broken body throws, so callers must handle both. The lone 0x08 is
        // a tag whose value is missing.
        Assert.ThrowsAny<Exception>(() => NetUtil.ParseMsg(new RawPacket()));
        var broken = new RawPacket { RawAny = new RawAny { Uri = "msg.Pong", Raw = ByteString.CopyFrom(0x08) } };
        Assert.Throws<InvalidProtocolBufferException>(() => NetUtil.ParseMsg(broken));
    }

    /// <summary>
    /// Len 0 marks a body stored as plain UTF-8, and ParseByteString relies on it to skip
    /// decompression. The body length counts bytes, so two Chinese characters give 6.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("abc", 3, 0)]
    [InlineData("你好", 6, 0)]
    public void ShortTextsAreStoredAsTheyAre(string text, int bodyLength, int len)
    {
        var request = new GameReq();
        NetUtil.SetGameReq(request, text);
        Assert.Equal((bodyLength, len), (request.Body.Length, request.Len));
        Assert.Equal(text, NetUtil.ParseByteString(request.Body, request.Len));
    }

    [Fact]
    public void LongTextsArePackedAndUnpacked()
    {
        var letters = new string('x', 1000);
        var request = new TGameReq();
        NetUtil.SetTGameReq(request, letters);
        // For a packed body Len is the size of the UTF-8 text before compression, which the
        // decompressor needs to know.
        Assert.Equal(1000, request.Len);
        Assert.True(request.Body.Length < 50, $"{request.Body.Length} bytes");
        Assert.Equal(letters, NetUtil.ParseByteString(request.Body, request.Len));

        var json = SampleJson(10 * 1024);
        var game = new GameReq();
        NetUtil.SetGameReq(game, json);
        Assert.Equal(Encoding.UTF8.GetByteCount(json), game.Len);
        Assert.True(game.Body.Length < game.Len);
        Assert.Equal(json, NetUtil.ParseByteString(game.Body, game.Len));
    }

    [Fact]
    public void Lz4RefusesLengthsBeforeAllocating()
    {
        var block = CompressUtil.LZ4Compress(Encoding.UTF8.GetBytes(new string('a', 100)));
        Assert.Equal(100, CompressUtil.LZ4Decompress(block, 100).Length);

        Assert.Throws<ArgumentOutOfRangeException>(() => CompressUtil.LZ4Decompress(block, -1));
        // Compared with the block's size, the announced length is too large for LZ4 to reach, so
        // it is refused as an argument and not as bad data.
        Assert.Throws<ArgumentOutOfRangeException>(() => CompressUtil.LZ4Decompress(block, 255 * block.Length + 17));
        Assert.Throws<ArgumentOutOfRangeException>(() => CompressUtil.LZ4Decompress(new byte[100_000], CompressUtil.MaxDecompressLength + 1));
        // A block that yields fewer bytes than announced, or that does not decode.
        Assert.Throws<InvalidDataException>(() => CompressUtil.LZ4Decompress(block, 99));
        Assert.Throws<InvalidDataException>(() => CompressUtil.LZ4Decompress(block, 101));
        // The token F0 announces 15 literals plus the next byte, so 16, but the block ends there.
        // 200 stays below 255 * 2, so the length check lets it through to the decoder.
        Assert.Throws<InvalidDataException>(() => CompressUtil.LZ4Decompress([0xF0, 0x01], 200));
        Assert.Throws<InvalidDataException>(() => NetUtil.ParseByteString(ByteString.CopyFrom(block), 101));
    }

    [Fact]
    public void RandomBytesNeverCrashTheReaders()
    {
        using var _ = RecordingLogger.Install(out var log);
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var random = new Random(27);
        for (var round = 0; round < 2000; round++)
        {
            var bytes = new byte[random.Next(0, 64)];
            random.NextBytes(bytes);
            var packet = NetUtil.ParsePacket(bytes);
            // ParseMsg throws on a packet without RawAny, so such packets are left out here.
            if (packet?.RawAny != null)
            {
                try
                {
                    NetUtil.ParseMsg(packet);
                }
                catch (InvalidProtocolBufferException)
                {
                }
            }
            try
            {
                // Lengths from -4 to 4095 reach both the refusal and the decoding; any exception
                // type not caught here fails the test.
                CompressUtil.LZ4Decompress(bytes, random.Next(-4, 4096));
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidDataException)
            {
            }
        }
    }

    /// <summary>
    /// Builds valid JSON that repeats enough to compress well. The size is counted in characters
    /// and checked before each item, so the result runs past it by up to one item and the closing
    /// "]}"; the UTF-8 form is longer still. Item 2, for example, has id 2 and count 14.
    /// </summary>
    public static string SampleJson(int size)
    {
        var text = new StringBuilder("{\"items\":[");
        for (var i = 0; text.Length < size; i++)
            text.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i).Append(",\"name\":\"物品").Append(i % 37)
                .Append("\",\"count\":").Append(i * 7 % 101).Append(",\"flags\":[true,false]}");
        return text.Append("]}").ToString();
    }
}
