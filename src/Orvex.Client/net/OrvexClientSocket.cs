using System.Net;
using System.Net.Sockets;

namespace Orvex.Net;

/// <summary>
/// The connecting side of <see cref="OrvexSocket"/>: resolves the host (through an optional resolver)
/// and connects; the outcome arrives as an <see cref="OpConnected"/> event.
/// </summary>
public class OrvexClientSocket : OrvexSocket
{
    public Action<bool, string>? OnConnected;

    SocketAsyncEventArgs? m_ConnectEvent;

    public void Connect(string host, int port) => Connect(host, port, null);

    /// <summary>
    /// Starts an attempt unless one is open. "localhost" and literal addresses are connected directly;
    /// other names go to <paramref name="ParseDNS"/> when given (it calls its report once, on any
    /// thread, with an error or an end point), else to the system's resolver.
    /// </summary>
    public void Connect(string host, int port, Action<string, int, Action<string, EndPoint>>? ParseDNS)
    {
        var attempt = BeginAttempt();
        if (attempt < 0)
            return;
        try
        {
            if (host == "localhost")
                Connect_impl(attempt, new IPEndPoint(IPAddress.Loopback, port));
            else if (TryParseLiteral(host, out var address))
                Connect_impl(attempt, new IPEndPoint(address, port));
            else if (ParseDNS != null)
                ParseDNS(host, port, Report(attempt, host));
            else
                Connect_impl(attempt, new DnsEndPoint(host, port));
        }
        catch (Exception e)
        {
            OnConnectError(attempt, string.Format("连接服务器出错Exception - [{0}:{1}] : {2}", host, port, e.Message));
        }
    }

    public void OnUpdate() => ProcessOpMessage();

    // IPAddress alone also reads "1" or "0x7f.1" as addresses; only dotted quads and IPv6 notation count.
    static bool TryParseLiteral(string host, out IPAddress address)
    {
        if (IPAddress.TryParse(host, out address!))
            return address.AddressFamily == AddressFamily.InterNetworkV6 || host.Count(c => c == '.') == 3;
        return false;
    }

    // The report of one attempt. Only its first call counts, and only while that attempt is still
    // connecting: a resolver that answers after the owner closed the socket must not revive it.
    Action<string, EndPoint> Report(long attempt, string host)
    {
        var reported = 0;
        return (error, endPoint) =>
        {
            if (Interlocked.Exchange(ref reported, 1) != 0 || !IsAt(attempt, State.Connecting))
                return;
            if (!string.IsNullOrEmpty(error))
            {
                OnConnectError(attempt, "连接服务器出错Exception - DNS解析失败 [" + host + "] : " + error);
                return;
            }
            try
            {
                ArgumentNullException.ThrowIfNull(endPoint);
                Connect_impl(attempt, endPoint);
            }
            catch (Exception e)
            {
                OnConnectError(attempt, string.Format("连接服务器出错Exception - [{0}] : {1}", Describe(endPoint), e.Message));
            }
        };
    }

    void Connect_impl(long attempt, EndPoint endPoint)
    {
        if (!IsAt(attempt, State.Connecting))
            return;
        Socket? socket = null;
        try
        {
            socket = endPoint is DnsEndPoint
                ? new Socket(SocketType.Stream, ProtocolType.Tcp)
                : new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            socket.NoDelay = false;
            socket.SendTimeout = SendTimeOut;
            socket.ReceiveTimeout = RecvTimeOut;
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            Socket = socket;
            var connect = new SocketAsyncEventArgs { RemoteEndPoint = endPoint, UserToken = attempt };
            connect.Completed += ConnectionAsyncCompleted;
            m_ConnectEvent = connect;
            if (!socket.ConnectAsync(connect))
                ConnectionAsyncCompleted(socket, connect);
        }
        catch (Exception e)
        {
            socket?.Dispose();
            OnConnectError(attempt, string.Format("连接服务器出错Exception - [{0}] : {1}", Describe(endPoint), e.Message));
        }
    }

    void ConnectionAsyncCompleted(object? sender, SocketAsyncEventArgs e)
    {
        var attempt = (long)e.UserToken!;
        var socket = e.ConnectSocket ?? sender as Socket;
        if (attempt != Attempt)
        {
            // A newer attempt has begun; this one's outcome belongs to nobody.
            socket?.Dispose();
            return;
        }
        var error = e.SocketError;
        if (error == SocketError.Success && !Transition(attempt, State.Connecting, State.Connected))
        {
            // Closed while connecting: the connection that came up anyway is not used.
            socket?.Dispose();
            error = SocketError.OperationAborted;
        }
        if (error != SocketError.Success)
        {
            socket?.Dispose();
            OnConnectError(attempt, string.Format("连接服务器出错SocketError - [{0}] : {1}", Describe(e.RemoteEndPoint), error));
            return;
        }
        InitSendRecv(attempt, Socket!, new OpConnected(null));
    }

    // A failed attempt leaves no socket behind and queues no closed event.
    void OnConnectError(long attempt, string error)
    {
        if (attempt != Attempt)
            return;
        EndAttempt(attempt);
        EnqueueOpMessage(new OpConnected(error));
    }

    static string Describe(EndPoint? endPoint) => endPoint switch
    {
        DnsEndPoint dns => dns.Host + ":" + dns.Port,
        null => "",
        _ => endPoint.ToString() ?? "",
    };
}
