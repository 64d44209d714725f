using System.Globalization;
using Google.Protobuf;
using Netutils;

/// <summary>
/// A game connection that is not the TCP one: envelopes sent behind a 4-byte length, replies routed
/// to one-shot callbacks by request id, everything else to <see cref="OnRecv"/>. The routing and the
/// ids are the same as <see cref="GameSocket"/>'s.
/// </summary>
public abstract class GameSocketBase
{
    public ulong AutoId;
    public Action<bool, string>? OnConnected;

    /// <summary>Sent event; the WebSocket connection never raises it.</summary>
    public Action<Orvex.Net.SendData>? OnSent;

    public Action<IMessage, RawPacket>? OnRecv;

    /// <summary>Closed event with the close code as decimal text and the reason.</summary>
    public Action<string, string>? OnClosed;

    protected readonly Dictionary<string, Action<IMessage, RawPacket>?> m_Responses = new();

    public abstract void Connect(string host, int port, int type);

    public abstract void Send(byte[] data);

    public abstract void Close();

    public void SendMessage(IMessage message) => SendMessage(message, 0);

    /// <summary>Sends without expecting a particular reply; the type tag is not used by this connection.</summary>
    public void SendMessage(IMessage message, int type) => Send(NetUtil.GetMessageBytesWithLength(message, ""));

    public void SendMessage(IMessage message, Action<IMessage, RawPacket> onRecv) => SendMessage(message, onRecv, 0);

    public void SendMessage(IMessage message, Action<IMessage, RawPacket> onRecv, int type) =>
        Send(NetUtil.GetMessageBytesWithLength(message, Register(ref AutoId, m_Responses, onRecv)));

    public void OnReceivedMessage(byte[] data) => Route(data, m_Responses, OnRecv);

    /// <summary>
    /// Takes the next request id (0, 1, 2, ... as decimal text; never reset) and files the callback
    /// under it, replacing any entry of the same id. It stays filed until a message with that id comes.
    /// </summary>
    internal static string Register(ref ulong autoId, Dictionary<string, Action<IMessage, RawPacket>?> responses,
        Action<IMessage, RawPacket>? onRecv)
    {
        var id = autoId.ToString(CultureInfo.InvariantCulture);
        autoId++;
        responses[id] = onRecv;
        return id;
    }

    /// <summary>
    /// Hands one received envelope to the callback filed under its pass-through id (removed first, so it
    /// runs at most once), else to <paramref name="onRecv"/>; with neither the message is dropped. An
    /// envelope that does not parse, or has no payload, is an error for the caller to report.
    /// </summary>
    internal static void Route(byte[] data, Dictionary<string, Action<IMessage, RawPacket>?> responses,
        Action<IMessage, RawPacket>? onRecv)
    {
        var packet = NetUtil.ParsePacket(data) ?? throw new InvalidDataException("解析 RawPaket 失败");
        var any = packet.RawAny ?? throw new InvalidDataException("RawPacket 没有 rawAny");
        var callback = any.PassThrough.Length > 0 && responses.Remove(any.PassThrough, out var pending) ? pending : onRecv;
        if (callback == null)
            return;
        callback(NetUtil.ParseMsg(packet)!, packet);
    }
}
