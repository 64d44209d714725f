using System.Buffers.Binary;
using System.Net.Sockets;

namespace Orvex.Net;

/// <summary>
/// A TCP connection cut into length-prefixed frames (<see cref="HeadLength"/> bytes, little-endian,
/// counting the payload only). Receives run as one asynchronous read at a time; sends are queued and
/// written one frame at a time, in order. Everything that happens reaches the handlers as events,
/// queued for <see cref="ProcessOpMessage"/> on the main thread. Nothing is thrown to callers of
/// <c>Send</c>, <c>Close</c> or <see cref="ProcessOpMessage"/>; nothing retries on its own.
/// </summary>
public abstract class OrvexSocket
{
    public static int SendTimeOut = 10000;
    public static int RecvTimeOut = 10000;

    public const int MAX_BUFFER_LENGTH = 8192;

    /// <summary>What one connection owns: its socket, receive state and operation contexts.</summary>
    protected sealed class Link
    {
        public readonly long Attempt;
        public readonly Socket Socket;
        public readonly FrameReader Reader;
        public readonly SocketAsyncEventArgs RecvEvent = new();
        public readonly SocketAsyncEventArgs SendEvent = new();

        public Link(long attempt, Socket socket, FrameReader reader)
        {
            Attempt = attempt;
            Socket = socket;
            Reader = reader;
            RecvEvent.UserToken = this;
            SendEvent.UserToken = this;
        }
    }

    static readonly Action<(OrvexSocket Owner, SocketAsyncEventArgs Event)> s_RecvPosted =
        state => state.Owner.RecvAsyncCompleted(null, state.Event);

    static readonly Action<OrvexSocket> s_CheckSend = socket => socket.CheckSend();

    int m_HeadLength = 4;
    int m_MaxFrameLength = FrameReader.DefaultMaxFrameLength;

    public Action<SocketError, string>? OnClosed;
    public Action<string>? OnError;

    // The state in the low byte, the number of the current connection attempt above it. One word
    // changed by compare-and-swap: a transition can only happen to the attempt it was meant for, so a
    // late completion of an old connection never touches a newer one, and of two failures racing to
    // close a connection exactly one wins and queues the closed event.
    long m_StateWord;

    readonly Queue<OpMessage> m_OpMessages = new();

    public Action<byte[]>? OnReceived;

    // Guards the send queue, the frame being written and m_Link. Re-entrant: a write that completes
    // at once is finished under the same hold, and a sent handler in inline mode may send again.
    readonly object m_SendSync = new();
    readonly Queue<SendData> m_SendQueue = new();
    byte[] m_SendBuffer = new byte[MAX_BUFFER_LENGTH];
    int m_SendLength;
    int m_SendOffset;

    public Action<SendData>? OnSent;

    bool m_Sending;
    SendData? m_SendingData;
    Link? m_Link;

    /// <summary>Width in bytes of the frame length prefix: 2, 4 or 8; other widths are refused.</summary>
    public int HeadLength
    {
        get => m_HeadLength;
        set
        {
            if (value is not (2 or 4 or 8))
                throw new ArgumentOutOfRangeException(nameof(value), value, "包头长度只能是 2、4 或 8");
            m_HeadLength = value;
            var link = m_Link;
            if (link != null)
                link.Reader.HeadLength = value;
        }
    }

    /// <summary>The longest frame a peer may announce; a longer prefix closes the connection with -1.</summary>
    public int MaxFrameLength
    {
        get => m_MaxFrameLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            m_MaxFrameLength = value;
            var link = m_Link;
            if (link != null)
                link.Reader.MaxFrameLength = value;
        }
    }

    public State State
    {
        get => (State)(Volatile.Read(ref m_StateWord) & 0xFF);
        set
        {
            while (true)
            {
                var word = Volatile.Read(ref m_StateWord);
                if (Interlocked.CompareExchange(ref m_StateWord, (word & ~0xFFL) | (long)value, word) == word)
                    return;
            }
        }
    }

    /// <summary>The socket of the current attempt, or of the last one; null while a new attempt resolves its host.</summary>
    public Socket? Socket { get; set; }

    /// <summary>False: events wait for <see cref="ProcessOpMessage"/>; true: they are handled at once on the thread that made them.</summary>
    public virtual bool AsyncCallback { get; set; }

    public bool IsConnected => Socket?.Connected ?? false;

    public bool IsClosed => State == State.None;

    /// <summary>Events waiting for the main thread.</summary>
    public int PendingOpMessages
    {
        get
        {
            lock (m_OpMessages)
                return m_OpMessages.Count;
        }
    }

    /// <summary>The number of the current connection attempt; each <c>Connect</c> that starts one adds 1.</summary>
    protected long Attempt => Volatile.Read(ref m_StateWord) >> 8;

    /// <summary>Starts a new attempt in <see cref="State.Connecting"/>; its number, or -1 unless closed.</summary>
    protected long BeginAttempt()
    {
        while (true)
        {
            var word = Volatile.Read(ref m_StateWord);
            if ((State)(word & 0xFF) != State.None)
                return -1;
            var attempt = (word >> 8) + 1;
            if (Interlocked.CompareExchange(ref m_StateWord, (attempt << 8) | (long)State.Connecting, word) == word)
            {
                Socket = null;
                return attempt;
            }
        }
    }

    /// <summary>Whether <paramref name="attempt"/> is the current one and in <paramref name="state"/>.</summary>
    protected bool IsAt(long attempt, State state) =>
        Volatile.Read(ref m_StateWord) == ((attempt << 8) | (long)state);

    /// <summary>Moves the attempt from one state to another; false when it is stale or in another state.</summary>
    protected bool Transition(long attempt, State from, State to) =>
        Interlocked.CompareExchange(ref m_StateWord, (attempt << 8) | (long)to, (attempt << 8) | (long)from)
        == ((attempt << 8) | (long)from);

    /// <summary>Puts the attempt in <see cref="State.None"/>; true when it was open, so the caller owns its closed event.</summary>
    protected bool EndAttempt(long attempt)
    {
        while (true)
        {
            var word = Volatile.Read(ref m_StateWord);
            if (word >> 8 != attempt || (State)(word & 0xFF) == State.None)
                return false;
            if (Interlocked.CompareExchange(ref m_StateWord, attempt << 8, word) == word)
                return true;
        }
    }

    /// <summary>Queues the payload as one frame when connected; otherwise it is dropped without an event.</summary>
    public void Send(byte[] data, int type)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (State < State.Connected)
            return;
        lock (m_SendSync)
            m_SendQueue.Enqueue(new SendData(data, type));
        System.Threading.ThreadPool.UnsafeQueueUserWorkItem(s_CheckSend, this, false);
    }

    public void Close() => Disconnect(SocketError.OperationAborted, "");

    /// <summary>Closes the connection once and queues the closed event; a closed socket ignores it.</summary>
    public void Disconnect(SocketError error, string errorMsg) => Disconnect(Attempt, error, errorMsg);

    protected void Disconnect(long attempt, SocketError error, string errorMsg)
    {
        if (!EndAttempt(attempt))
            return;
        var socket = Socket;
        if (socket != null)
        {
            Exception? failure = null;
            try
            {
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e)
            {
                failure = e;
            }
            try
            {
                socket.Close();
            }
            catch (Exception e)
            {
                failure ??= e;
            }
            finally
            {
                socket.Dispose();
            }
            if (failure != null)
                EnqueueOpMessage(new OpError(failure.ToString()));
        }
        EnqueueOpMessage(new OpClosed(error, errorMsg ?? ""));
    }

    /// <summary>Handles queued events in order until none is left or a handler fails; a failure waits behind the rest.</summary>
    public void ProcessOpMessage()
    {
        while (true)
        {
            OpMessage? msg;
            lock (m_OpMessages)
            {
                if (!m_OpMessages.TryDequeue(out msg))
                    return;
            }
            try
            {
                msg.Process(this);
            }
            catch (Exception e)
            {
                EnqueueOpMessage(new OpError(string.Format("ProcessOpMessage:{0} is error : {1}", msg.GetType().FullName, e)));
                return;
            }
        }
    }

    public void EnqueueOpMessage(OpMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (!AsyncCallback)
        {
            lock (m_OpMessages)
                m_OpMessages.Enqueue(msg);
            return;
        }
        try
        {
            msg.Process(this);
        }
        catch (Exception e)
        {
            var text = string.Format("ProcessOpMessage:{0} is error : {1}", msg.GetType().FullName, e);
            // An error handler that fails on its own error event would recurse without end.
            if (msg is OpError)
                logger.error(text);
            else
                EnqueueOpMessage(new OpError(text));
        }
    }

    /// <summary>
    /// Starts a connection that has just been established: fresh receive state, an empty send queue
    /// (payloads queued before this point are dropped), then the connected event, then the first read,
    /// so that no frame is delivered before the connected event.
    /// </summary>
    protected void InitSendRecv(long attempt, Socket socket, OpMessage connected)
    {
        var link = new Link(attempt, socket, new FrameReader { HeadLength = m_HeadLength, MaxFrameLength = m_MaxFrameLength });
        link.RecvEvent.SetBuffer(new byte[MAX_BUFFER_LENGTH], 0, MAX_BUFFER_LENGTH);
        link.RecvEvent.Completed += RecvAsyncCompleted;
        link.SendEvent.Completed += SendAsyncCompleted;
        lock (m_SendSync)
        {
            m_Sending = false;
            m_SendingData = null;
            m_SendQueue.Clear();
            m_Link = link;
        }
        EnqueueOpMessage(connected);
        Receive(link);
    }

    void Receive(Link link)
    {
        try
        {
            // A read that completes at once is finished on the pool, so a fast stream cannot deepen the stack.
            if (!link.Socket.ReceiveAsync(link.RecvEvent))
                System.Threading.ThreadPool.UnsafeQueueUserWorkItem(s_RecvPosted, (this, link.RecvEvent), false);
        }
        catch (Exception e)
        {
            Disconnect(link.Attempt, SocketError.SocketError, string.Format("接收数据出错 : {0}", e.Message));
        }
    }

    void RecvAsyncCompleted(object? sender, SocketAsyncEventArgs e)
    {
        var link = (Link)e.UserToken!;
        if (!IsAt(link.Attempt, State.Connected))
            return;
        if (e.SocketError != SocketError.Success)
        {
            Disconnect(link.Attempt, e.SocketError, string.Format("接收数据出错 : {0}", e.SocketError));
            return;
        }
        if (e.BytesTransferred < 1)
        {
            Disconnect(link.Attempt, SocketError.SocketError, "接收数据为0, 断开链接");
            return;
        }
        try
        {
            link.Reader.Append(e.Buffer.AsSpan(e.Offset, e.BytesTransferred));
            while (link.Reader.TryCut(out var payload))
                EnqueueOpMessage(new OpRecv(payload));
        }
        catch (Exception failure)
        {
            Disconnect(link.Attempt, SocketError.SocketError, string.Format("解析数据出错 : {0}", failure.Message));
            return;
        }
        Receive(link);
    }

    void CheckSend()
    {
        lock (m_SendSync)
        {
            var link = m_Link;
            if (link == null || m_Sending || !IsAt(link.Attempt, State.Connected))
                return;
            PumpSend(link);
        }
    }

    void SendAsyncCompleted(object? sender, SocketAsyncEventArgs e)
    {
        var link = (Link)e.UserToken!;
        lock (m_SendSync)
        {
            if (link != m_Link || !Advance(link, e))
                return;
            PumpSend(link);
        }
    }

    // Under m_SendSync. Writes until a write is pending, the queue is empty or the connection failed.
    // Writes that complete at once are finished here in a loop rather than by recursion, so a long
    // queue on a fast link never deepens the stack.
    void PumpSend(Link link)
    {
        while (true)
        {
            if (!m_Sending)
            {
                if (!m_SendQueue.TryDequeue(out var next))
                    return;
                if (!Frame(next))
                    continue;
                m_Sending = true;
                m_SendingData = next;
                m_SendOffset = 0;
            }
            bool pending;
            try
            {
                link.SendEvent.SetBuffer(m_SendBuffer, m_SendOffset, m_SendLength - m_SendOffset);
                pending = link.Socket.SendAsync(link.SendEvent);
            }
            catch (Exception e)
            {
                Disconnect(link.Attempt, SocketError.SocketError, string.Format("发送数据出错 : {0}", e.Message));
                return;
            }
            if (pending || !Advance(link, link.SendEvent))
                return;
        }
    }

    // Under m_SendSync. Takes in the outcome of one write; false when the connection failed.
    bool Advance(Link link, SocketAsyncEventArgs e)
    {
        if (e.SocketError != SocketError.Success || e.BytesTransferred <= 0)
        {
            var error = e.SocketError != SocketError.Success ? e.SocketError : SocketError.SocketError;
            Disconnect(link.Attempt, error, string.Format("发送数据出错 : {0}", error));
            return false;
        }
        m_SendOffset += e.BytesTransferred;
        if (m_SendOffset < m_SendLength)
            return true;
        var sent = m_SendingData!;
        m_Sending = false;
        m_SendingData = null;
        EnqueueOpMessage(new OpSent(sent));
        return true;
    }

    // Under m_SendSync. Builds the prefix and payload at the front of the send buffer; a payload its
    // prefix cannot carry is refused with an error event, since a cut length would desynchronise the stream.
    bool Frame(SendData next)
    {
        var head = m_HeadLength;
        var length = next.data.Length;
        if (head == 2 && length > ushort.MaxValue)
        {
            EnqueueOpMessage(new OpError(string.Format("发送数据出错 : 数据长度 {0} 超过 2 字节包头的上限 {1}", length, ushort.MaxValue)));
            return false;
        }
        if ((long)head + length >= Array.MaxLength)
        {
            EnqueueOpMessage(new OpError(string.Format("发送数据出错 : 数据长度 {0} 超过上限", length)));
            return false;
        }
        var total = head + length;
        if (total >= m_SendBuffer.Length)
        {
            long size = m_SendBuffer.Length;
            while (total >= size)
                size *= 2;
            m_SendBuffer = new byte[Math.Min(size, Array.MaxLength)];
        }
        var buffer = m_SendBuffer.AsSpan();
        switch (head)
        {
            case 2:
                BinaryPrimitives.WriteUInt16LittleEndian(buffer, (ushort)length);
                break;
            case 8:
                BinaryPrimitives.WriteInt64LittleEndian(buffer, length);
                break;
            default:
                BinaryPrimitives.WriteInt32LittleEndian(buffer, length);
                break;
        }
        next.data.CopyTo(buffer[head..]);
        m_SendLength = total;
        return true;
    }
}
