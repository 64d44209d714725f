using System.Net.WebSockets;
using System.Threading.Channels;
using Platform;

namespace Orvex.Net;

/// <summary>
/// One WebSocket connection over .NET's client, reduced to what the game connection needs: connect,
/// send binary messages in order, close, and four events (open, message, close, error) raised on the
/// main thread in the order they happened. An error that ends the connection is always followed by
/// the close event, with 1006 when no close frame was exchanged; the close event comes once.
/// </summary>
public sealed class WebSocketClient
{
    /// <summary>How long a close that we started waits for the peer's answer before the connection is dropped.</summary>
    public static TimeSpan CloseTimeout = TimeSpan.FromSeconds(5);

    const int c_AbnormalClosure = 1006;
    const int c_NoStatus = 1005;

    readonly string m_Address;
    readonly int m_MaxMessageLength;
    readonly ClientWebSocket m_Socket = new();
    readonly CancellationTokenSource m_Cancel = new();
    readonly Channel<byte[]> m_Outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    // ClientWebSocket allows one send at a time; the close handshake's answer is a send too.
    readonly SemaphoreSlim m_SendGate = new(1, 1);
    int m_Started;
    int m_Closed;
    volatile bool m_CloseRequested;

    public Action? OnOpen;
    public Action<byte[]>? OnMessage;
    public Action<int, string>? OnClose;
    public Action<string>? OnError;

    /// <param name="address">The full address, scheme included ("ws://" or "wss://").</param>
    /// <param name="maxMessageLength">The longest message assembled from frames; a longer one ends the connection with 1009.</param>
    public WebSocketClient(string address, int maxMessageLength)
    {
        m_Address = address ?? "";
        m_MaxMessageLength = maxMessageLength;
    }

    public void Connect()
    {
        if (Interlocked.Exchange(ref m_Started, 1) == 0)
            _ = Task.Run(RunAsync);
    }

    /// <summary>Queues one binary message; messages go out in order once the connection is open.</summary>
    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_Outgoing.Writer.TryWrite(data);
    }

    /// <summary>Sends what is queued, then the close frame; the close event follows the peer's answer.</summary>
    public void Close()
    {
        m_CloseRequested = true;
        m_Outgoing.Writer.TryComplete();
        if (Volatile.Read(ref m_Started) == 0 || m_Socket.State is WebSocketState.None or WebSocketState.Connecting)
            Cancel();
    }

    async Task RunAsync()
    {
        try
        {
            await m_Socket.ConnectAsync(new Uri(m_Address), m_Cancel.Token);
        }
        catch (Exception e)
        {
            if (m_CloseRequested)
                Closed(c_AbnormalClosure, "");
            else
                Fail(e.Message);
            return;
        }
        Post(() => OnOpen?.Invoke());
        _ = Task.Run(SendLoop);
        await ReceiveLoop();
    }

    async Task SendLoop()
    {
        try
        {
            await foreach (var data in m_Outgoing.Reader.ReadAllAsync(m_Cancel.Token))
                await Guarded(token => m_Socket.SendAsync(data, WebSocketMessageType.Binary, true, token));
            // The queue completes only when the owner closes.
            await Guarded(token => m_Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", token));
            m_Cancel.CancelAfter(CloseTimeout);
        }
        catch (Exception e)
        {
            if (!m_CloseRequested && Volatile.Read(ref m_Closed) == 0)
                Fail(e.Message);
        }
    }

    async Task ReceiveLoop()
    {
        var chunk = new byte[OrvexSocket.MAX_BUFFER_LENGTH];
        var message = new byte[OrvexSocket.MAX_BUFFER_LENGTH];
        var length = 0;
        try
        {
            while (true)
            {
                var result = await m_Socket.ReceiveAsync(chunk.AsMemory(), m_Cancel.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    var code = (int?)m_Socket.CloseStatus ?? c_NoStatus;
                    var reason = m_Socket.CloseStatusDescription ?? "";
                    if (m_Socket.State == WebSocketState.CloseReceived)
                        await Guarded(token => m_Socket.CloseOutputAsync(m_Socket.CloseStatus ?? WebSocketCloseStatus.Empty, "", token));
                    Closed(code, reason);
                    return;
                }
                // The peer says how long a message is only by sending it: bound it before it grows.
                if ((long)length + result.Count > m_MaxMessageLength)
                {
                    var text = string.Format("消息长度超过上限 {0}", m_MaxMessageLength);
                    Post(() => OnError?.Invoke(text));
                    try
                    {
                        await Guarded(token => m_Socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "", token));
                    }
                    catch (Exception)
                    {
                        // The connection ends either way.
                    }
                    Closed((int)WebSocketCloseStatus.MessageTooBig, text);
                    return;
                }
                if (length + result.Count > message.Length)
                    Array.Resize(ref message, (int)Math.Min(Math.Max(2L * message.Length, length + result.Count), Array.MaxLength));
                chunk.AsSpan(0, result.Count).CopyTo(message.AsSpan(length));
                length += result.Count;
                if (!result.EndOfMessage)
                    continue;
                var bytes = message.AsSpan(0, length).ToArray();
                length = 0;
                Post(() => OnMessage?.Invoke(bytes));
            }
        }
        catch (Exception e)
        {
            if (m_CloseRequested)
                Closed(c_AbnormalClosure, "");
            else
                Fail(e.Message);
        }
    }

    async Task Guarded(Func<CancellationToken, Task> send)
    {
        await m_SendGate.WaitAsync(m_Cancel.Token);
        try
        {
            await send(m_Cancel.Token);
        }
        finally
        {
            m_SendGate.Release();
        }
    }

    void Fail(string message)
    {
        if (Volatile.Read(ref m_Closed) != 0)
            return;
        Post(() => OnError?.Invoke(message));
        Closed(c_AbnormalClosure, "");
    }

    void Closed(int code, string reason)
    {
        if (Interlocked.Exchange(ref m_Closed, 1) != 0)
            return;
        m_Outgoing.Writer.TryComplete();
        Cancel();
        m_Socket.Dispose();
        Post(() => OnClose?.Invoke(code, reason));
    }

    void Cancel()
    {
        try
        {
            m_Cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    static void Post(Action action) => MainThreadContext.Instance.Post(static state => ((Action)state!)(), action);
}
