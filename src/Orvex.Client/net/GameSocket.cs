using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Google.Protobuf;
using Netutils;
using Orvex.Net;

/// <summary>
/// The TCP game connection scripts use: envelopes in frames of the socket core, replies routed to
/// one-shot callbacks by request id, pushes and unclaimed replies to <see cref="OnRecv"/>. Every
/// handler runs on the main thread, inside the socket's event drain at the fixed step. Request ids and
/// pending callbacks outlive <c>Close</c> and reconnects; nothing here retries or expires.
/// </summary>
public class GameSocket : OrvexClientSocket
{
    /// <summary>
    /// The DNS-over-HTTPS service of DNS mode 2: the host (and port) of a resolver that answers
    /// GET "/resolve?name=" with JSON shaped like <see cref="DnsResult"/>.
    /// </summary>
    public static string DnsOverHttpsHost = "dns.google";

    static readonly JsonSerializerOptions s_DnsJson = new() { IncludeFields = true };

    public ulong AutoId;
    public Action<IMessage, RawPacket>? OnRecv;

    readonly Dictionary<string, Action<IMessage, RawPacket>?> m_Responses;

    /// <summary>The answer of the DNS-over-HTTPS service; keys it lacks leave fields at 0 or null.</summary>
    public sealed class DnsResult
    {
        public int Status;
        public DnsAnswer[]? Answer;

        public sealed class DnsAnswer
        {
            public string? name;

            /// <summary>The DNS record type; 1 is an IPv4 address, whose dotted form is in <see cref="data"/>.</summary>
            public int type;

            public string? data;
        }
    }

    public GameSocket()
    {
        m_Responses = new Dictionary<string, Action<IMessage, RawPacket>?>();
        SocketUtil.RegisterSocketBehaviour(this);
        base.AsyncCallback = false;
        OnError = OnErrorMessage;
        OnReceived = OnReceivedMessage;
    }

    /// <summary>Always false: routing and callbacks call scripts, which may only run on the main thread.</summary>
    public override bool AsyncCallback
    {
        get => base.AsyncCallback;
        set
        {
            if (value)
                logger.error("GameSocket 不支持 AsyncCallback = true : 回调会在网络线程上调用脚本, 事件仍在主线程排队处理");
        }
    }

    /// <summary>Connects with DNS mode 1 (the system's resolver) or 2 (DNS over HTTPS); other modes do nothing.</summary>
    public void Connect(string host, int port, int type)
    {
        switch (type)
        {
            case 1:
                Connect(host, port, ParseDNS1);
                break;
            case 2:
                Connect(host, port, ParseDNS2);
                break;
            default:
                logger.error("GameSocket.Connect : 不支持的DNS类型 {0} [{1}:{2}]", type, host, port);
                break;
        }
    }

    public void SendMessage(IMessage message) => SendMessage(message, 0);

    /// <summary>Sends without expecting a particular reply: the envelope's pass-through is empty.</summary>
    public void SendMessage(IMessage message, int type) => Send(NetUtil.GetMessageBytes(message, ""), type);

    public void SendMessage(IMessage message, Action<IMessage, RawPacket> onRecv) => SendMessage(message, onRecv, 0);

    /// <summary>
    /// Sends a request whose reply goes to <paramref name="onRecv"/> once. The callback is filed before
    /// the send, so it stays pending also when the send is dropped for want of a connection.
    /// </summary>
    public void SendMessage(IMessage message, Action<IMessage, RawPacket> onRecv, int type) =>
        Send(NetUtil.GetMessageBytes(message, GameSocketBase.Register(ref AutoId, m_Responses, onRecv)), type);

    public void OnErrorMessage(string errorMsg) => logger.error(errorMsg);

    public void OnReceivedMessage(byte[] data) => GameSocketBase.Route(data, m_Responses, OnRecv);

    /// <summary>DNS mode 1: the system's resolver, first address in the order it gives; reports on a worker thread.</summary>
    public static void ParseDNS1(string host, int port, Action<string, EndPoint> action)
    {
        Dns.GetHostAddressesAsync(host).ContinueWith(lookup =>
        {
            try
            {
                if (lookup.IsFaulted)
                    throw lookup.Exception!.GetBaseException();
                var addresses = lookup.Result;
                if (addresses.Length == 0)
                    throw new SocketException((int)SocketError.HostNotFound);
                action("", new IPEndPoint(addresses[0], port));
            }
            catch (Exception e)
            {
                action(string.Format("连接服务器出错Exception - DNS解析失败1 [{0}:{1}] : {2}", host, port, e.Message), null!);
            }
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// DNS mode 2: asks <see cref="DnsOverHttpsHost"/> and takes the first IPv4 answer; reports on the
    /// main thread. A body that is not JSON, or an answer that is not an address, makes the HTTP layer
    /// call again with -1, which ends as an HTTP failure.
    /// </summary>
    public static void ParseDNS2(string host, int port, Action<string, EndPoint> action)
    {
        var url = "https://" + DnsOverHttpsHost + "/resolve?name=" + Uri.EscapeDataString(host);
        HttpUtil.httpGet(url, (errorCode, error, bytes, _, _) =>
        {
            if (errorCode != 0)
            {
                action(string.Format("连接服务器出错Exception - DNS解析失败2-1 [{0}:{1}] : {2}", host, port, error), null!);
                return;
            }
            var body = Encoding.UTF8.GetString(bytes ?? []);
            var result = JsonSerializer.Deserialize<DnsResult>(body, s_DnsJson);
            if (result == null || result.Status != 0 || result.Answer == null)
            {
                action(string.Format("连接服务器出错Exception - DNS解析失败2-2 [{0}:{1}] : {2}", host, port, body), null!);
                return;
            }
            var answer = Array.Find(result.Answer, a => a != null && a.type == 1);
            if (answer == null)
            {
                action(string.Format("连接服务器出错Exception - DNS解析失败2-3 [{0}:{1}]", host, port), null!);
                return;
            }
            action("", new IPEndPoint(ParseIPv4(answer.data), port));
        }).Send();
    }

    static IPAddress ParseIPv4(string? text)
    {
        if (text != null && text.Count(c => c == '.') == 3 && IPAddress.TryParse(text, out var address)
            && address.AddressFamily == AddressFamily.InterNetwork)
            return address;
        throw new FormatException(string.Format("不是IPv4地址 : {0}", text));
    }
}
