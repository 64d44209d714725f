using System.Globalization;
using Orvex.Net;

/// <summary>
/// The game connection over WebSocket: client messages are envelopes behind a 4-byte length, server
/// messages bare envelopes. Its handlers run on the main thread. Errors of the connection are logged
/// and followed by <see cref="GameSocketBase.OnClosed"/>; scripts reach it through reflection.
/// </summary>
public class GameWebSocket : GameSocketBase
{
    /// <summary>The longest server message assembled from its frames; a longer one ends the connection.</summary>
    public int MaxMessageLength = FrameReader.DefaultMaxFrameLength;

    WebSocketClient? m_WebSocket;

    /// <summary>Connects to <paramref name="host"/>, the full address with its scheme; port and type are not used. Ignored while a client exists.</summary>
    public override void Connect(string host, int port, int type)
    {
        if (m_WebSocket != null)
            return;
        var client = new WebSocketClient(host, MaxMessageLength);
        m_WebSocket = client;
        client.OnOpen = () => OnConnected?.Invoke(true, null!);
        client.OnMessage = data =>
        {
            try
            {
                OnReceivedMessage(data);
            }
            catch (Exception e)
            {
                logger.error("GameWebSocket OnReceivedMessage is error : {0}", e);
            }
        };
        client.OnClose = (code, reason) =>
        {
            // After Close and a new Connect, the old client's close must not forget the new one.
            if (m_WebSocket == client)
                m_WebSocket = null;
            OnClosed?.Invoke(code.ToString(CultureInfo.InvariantCulture), reason);
        };
        client.OnError = message => logger.error("WebSocket Error : " + message);
        client.Connect();
    }

    /// <summary>Sends the bytes as one binary message; without a client it fails.</summary>
    public override void Send(byte[] data)
    {
        var client = m_WebSocket ?? throw new InvalidOperationException("GameWebSocket 没有连接, 不能发送");
        client.Send(data);
    }

    /// <summary>Starts closing and forgets the client at once; the close event arrives later.</summary>
    public override void Close()
    {
        var client = m_WebSocket;
        if (client == null)
            return;
        m_WebSocket = null;
        client.Close();
    }
}
