/*
 * Turns a request envelope into its answer envelope: Answer chooses by the payload's Uri, parses
 * the bytes as that message and wraps the result through Envelope. Game bodies go through Unpack
 * and Pack, which share one convention: a length of 0 means plain UTF-8, any other is the unpacked
 * size of an LZ4 block. No state is kept between calls, and payloads that do not parse or bodies
 * that do not unpack surface as exceptions to the caller.
 */
using System.Text;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using K4os.Compression.LZ4;
using Msg;
using Netutils;

namespace TestPeers;

/// <summary>
/// What the loopback game server answers, written from the protocol alone (no client code): every
/// answer carries the request's pass-through; game requests come back with their body unpacked and
/// packed again; unknown messages get a <see cref="ErrorResponse"/>.
/// </summary>
public static class GameAnswers
{
    /// <summary>The largest unpacked body the server accepts.</summary>
    public const int MaxBodyLength = 16 * 1024 * 1024;

    public static RawPacket Envelope(IMessage message, string passThrough = "") => new()
    {
        RawAny = new RawAny { Uri = message.Descriptor.FullName, Raw = message.ToByteString(), PassThrough = passThrough },
    };

    /// <summary>The answer to one envelope; null when it has no payload.</summary>
    public static RawPacket? Answer(RawPacket request, int tcpPort)
    {
        var any = request.RawAny;
        if (any == null)
            return null;
        IMessage answer = any.Uri switch
        {
            "msg.LoginReq" => new LoginResp
            {
                Code = LoginReq.Parser.ParseFrom(any.Raw).AccessToken.Length == 0 ? Msg.ErrorCode.InvalidToken : Msg.ErrorCode.None,
            },
            "msg.ResumeReq" => new ResumeResp { Code = Msg.ErrorCode.None },
            "msg.AuthReq" => Auth(AuthReq.Parser.ParseFrom(any.Raw), tcpPort),
            "msg.GameReq" => Game(GameReq.Parser.ParseFrom(any.Raw)),
            "msg.TGameReq" => TGame(TGameReq.Parser.ParseFrom(any.Raw)),
            "msg.Ping" => new Pong { Timestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() },
            "netutils.Ping" => new PingAck { Timestamp = Netutils.Ping.Parser.ParseFrom(any.Raw).Timestamp ?? Timestamp.FromDateTime(DateTime.UtcNow) },
            "netutils.NormalAck" => new NormalAck(),
            _ => new ErrorResponse { Code = (int)Netutils.ErrorCode.NotImplement, Message = "unknown message " + any.Uri },
        };
        return Envelope(answer, any.PassThrough);
    }

    static AuthResp Auth(AuthReq request, int tcpPort) => new()
    {
        PlayerID = 1,
        IsSuccess = request.AccessToken.Length > 0,
        AccessToken = request.AccessToken,
        Servers = { new ServerAddr { Addr = "127.0.0.1", Port = tcpPort } },
    };

    static GameResp Game(GameReq request)
    {
        // The text comes back the same but the bytes may not: a plain body with Len 0 is returned
        // compressed when LZ4 makes it shorter.
        var (body, len) = Pack(Unpack(request.Body, request.Len));
        return new GameResp { Code = Msg.ErrorCode.None, Response = body, Len = len };
    }

    static TGameResp TGame(TGameReq request)
    {
        var (body, len) = Pack(Unpack(request.Body, request.Len));
        return new TGameResp { Code = Msg.ErrorCode.None, Response = body, Len = len };
    }

    public static string Unpack(ByteString body, int len)
    {
        if (len == 0)
            return body.ToStringUtf8();
        // Checked before len bytes are allocated. A 10-byte body may claim at most 2566, and 255L
        // keeps the product from overflowing an int.
        if (len < 0 || len > MaxBodyLength || len > 255L * body.Length + 16)
            throw new InvalidDataException("bad body length " + len);
        var text = new byte[len];
        // Decode returns a negative number on failure and the written count otherwise, so a block
        // that unpacks to fewer bytes is refused too.
        if (LZ4Codec.Decode(body.Span, text) != len)
            throw new InvalidDataException("body is not an LZ4 block of " + len + " bytes");
        return Encoding.UTF8.GetString(text);
    }

    public static (ByteString Body, int Len) Pack(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // With room for the worst case, Encode cannot run out of space and return a negative
        // length, which would pass the comparison below.
        var packed = new byte[LZ4Codec.MaximumOutputSize(bytes.Length)];
        var length = LZ4Codec.Encode(bytes, packed);
        // If 1000 bytes pack to 300, the result is those 300 with Len 1000; when nothing is saved,
        // and for empty text, the plain bytes go out with Len 0.
        return length < bytes.Length
            ? (ByteString.CopyFrom(packed, 0, length), bytes.Length)
            : (ByteString.CopyFrom(bytes), 0);
    }
}
