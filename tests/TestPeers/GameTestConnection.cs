using Netutils;

namespace TestPeers;

/// <summary>One client connection of <see cref="GameTestServer"/>, over TCP or WebSocket.</summary>
public abstract class GameTestConnection
{
    public abstract bool IsWebSocket { get; }

    /// <summary>Sends one envelope in this transport's server framing.</summary>
    public abstract Task SendEnvelopeAsync(RawPacket packet);

    /// <summary>Writes the bytes as they are (TCP: prefix included; WebSocket: one binary message).</summary>
    public abstract Task SendRawAsync(byte[] bytes);

    /// <summary>Drops the connection without a goodbye (TCP: a reset; WebSocket: no close frame).</summary>
    public abstract void Abort();

    /// <summary>TCP: stops sending and leaves the read side open; WebSocket: a close frame with code and reason.</summary>
    public abstract Task HalfCloseAsync(int code = 1000, string reason = "");
}
