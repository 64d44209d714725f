using System.Net;
using System.Net.Sockets;

namespace TestPeers;

/// <summary>
/// A bare TCP peer on 127.0.0.1 for tests of the byte stream itself: it accepts connections and lets
/// the test read and write exact bytes on the latest one, reset it or shut its sending side.
/// </summary>
public sealed class RawTcpPeer : IDisposable
{
    static readonly TimeSpan s_Bound = TimeSpan.FromSeconds(10);

    readonly Socket m_Listener;
    readonly List<Socket> m_Accepted = new();
    readonly CancellationTokenSource m_Stop = new();

    RawTcpPeer()
    {
        m_Listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        m_Listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        m_Listener.Listen(16);
        Port = ((IPEndPoint)m_Listener.LocalEndPoint!).Port;
        _ = Task.Run(AcceptLoop);
    }

    public static RawTcpPeer Start() => new();

    public int Port { get; }

    public int Accepted
    {
        get { lock (m_Accepted) return m_Accepted.Count; }
    }

    /// <summary>The latest connection, waiting for one to come.</summary>
    public Socket Latest
    {
        get
        {
            var until = DateTime.UtcNow + s_Bound;
            while (DateTime.UtcNow < until)
            {
                lock (m_Accepted)
                    if (m_Accepted.Count > 0)
                        return m_Accepted[^1];
                Thread.Sleep(1);
            }
            throw new TimeoutException("no connection came");
        }
    }

    /// <summary>Exactly <paramref name="count"/> bytes from the latest connection; fewer when it closes first.</summary>
    public byte[] Read(int count)
    {
        var socket = Latest;
        socket.ReceiveTimeout = (int)s_Bound.TotalMilliseconds;
        var buffer = new byte[count];
        var read = 0;
        while (read < count)
        {
            var n = socket.Receive(buffer, read, count - read, SocketFlags.None);
            if (n == 0)
                return buffer[..read];
            read += n;
        }
        return buffer;
    }

    public void Write(byte[] bytes) => Latest.Send(bytes);

    public void Reset()
    {
        var socket = Latest;
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    public void ShutdownSend() => Latest.Shutdown(SocketShutdown.Send);

    async Task AcceptLoop()
    {
        while (true)
        {
            try
            {
                var socket = await m_Listener.AcceptAsync(m_Stop.Token);
                lock (m_Accepted)
                    m_Accepted.Add(socket);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        m_Stop.Cancel();
        m_Listener.Dispose();
        lock (m_Accepted)
            foreach (var socket in m_Accepted)
                socket.Dispose();
    }
}
