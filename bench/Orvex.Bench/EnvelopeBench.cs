using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Msg;

namespace Orvex.Bench;

/// <summary>Building and opening the envelope of a game request with a 1 KB text body.</summary>
[MemoryDiagnoser]
public class EnvelopeBench
{
    GameReq m_Request = null!;
    byte[] m_Bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        // The body as text, so that the request carries the full 1 KB.
        m_Request = new GameReq { Type = ServerType.Game, Message = "bag.list", Body = ByteString.CopyFromUtf8(NetSamples.Json(1024)) };
        m_Bytes = NetUtil.GetMessageBytes(m_Request, "12345");
    }

    [Benchmark]
    public byte[] Build() => NetUtil.GetMessageBytes(m_Request, "12345");

    [Benchmark]
    public IMessage? Parse() => NetUtil.ParseMsg(NetUtil.ParsePacket(m_Bytes)!);
}
