using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Netutils;

namespace TestPeers;

/// <summary>
/// A loopback game server on 127.0.0.1 with system-chosen ports: TCP (frames of a little-endian length
/// of <see cref="HeadLength"/> bytes, both ways) and WebSocket at <see cref="WebSocketUrl"/> (client
/// messages behind a 4-byte length, server messages bare). It answers as <see cref="GameAnswers"/>
/// says, records what it receives, pushes on request and injects faults into what it writes.
/// Blocking members may be called from a thread with any synchronisation context.
/// </summary>
public sealed class GameTestServer : IAsyncDisposable, IDisposable
{
    readonly Socket m_Listener;
    readonly WebApplication m_App;
    readonly CancellationTokenSource m_Stop = new();
    readonly object m_Lock = new();
    readonly List<GameTestConnection> m_Connections = new();
    readonly List<RawPacket> m_Received = new();
    readonly List<string> m_Errors = new();
    int m_Accepted;

    public int TcpPort { get; }
    public string WebSocketUrl { get; }

    /// <summary>Width of the TCP length prefix, read and written alike: 2, 4 or 8.</summary>
    public int HeadLength { get; set; } = 4;

    /// <summary>TCP: every write goes out one byte at a time, a millisecond apart.</summary>
    public bool SplitWrites { get; set; }

    /// <summary>When false the server records requests but answers none.</summary>
    public bool AnswerRequests { get; set; } = true;

    GameTestServer(Socket listener, WebApplication app)
    {
        m_Listener = listener;
        m_App = app;
        TcpPort = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        WebSocketUrl = $"ws://127.0.0.1:{new Uri(address).Port}/game";
    }

    public static GameTestServer Start() => Task.Run(StartAsync).GetAwaiter().GetResult();

    public static async Task<GameTestServer> StartAsync()
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(64);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        GameTestServer? server = null;
        app.UseWebSockets();
        app.Run(context => server!.AcceptWebSocket(context));
        await app.StartAsync();
        server = new GameTestServer(listener, app);
        _ = Task.Run(server.AcceptLoop);
        return server;
    }

    /// <summary>Connections accepted since the start, over both transports.</summary>
    public int Accepted => Volatile.Read(ref m_Accepted);

    public IReadOnlyList<GameTestConnection> Connections
    {
        get { lock (m_Lock) return m_Connections.ToArray(); }
    }

    /// <summary>Every envelope received, in order of arrival.</summary>
    public IReadOnlyList<RawPacket> Received
    {
        get { lock (m_Lock) return m_Received.ToArray(); }
    }

    /// <summary>What the server could not make sense of (bad lengths, envelopes that do not parse).</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (m_Lock) return m_Errors.ToArray(); }
    }

    /// <summary>A frame of the TCP transport: the payload behind its length in <paramref name="headLength"/> bytes.</summary>
    public static byte[] Frame(byte[] payload, int headLength = 4)
    {
        var frame = new byte[headLength + payload.Length];
        switch (headLength)
        {
            case 2:
                BinaryPrimitives.WriteUInt16LittleEndian(frame, checked((ushort)payload.Length));
                break;
            case 8:
                BinaryPrimitives.WriteInt64LittleEndian(frame, payload.Length);
                break;
            default:
                BinaryPrimitives.WriteInt32LittleEndian(frame, payload.Length);
                break;
        }
        payload.CopyTo(frame, headLength);
        return frame;
    }

    /// <summary>Sends the message with an empty pass-through to every open connection.</summary>
    public void Push(IMessage message) => ToAll(c => c.SendEnvelopeAsync(GameAnswers.Envelope(message)));

    /// <summary>Several messages in one write on TCP (one message each on WebSocket).</summary>
    public void PushCoalesced(params IMessage[] messages) => ToAll(async c =>
    {
        if (c.IsWebSocket)
        {
            foreach (var message in messages)
                await c.SendEnvelopeAsync(GameAnswers.Envelope(message));
            return;
        }
        var frames = messages.SelectMany(m => Frame(GameAnswers.Envelope(m).ToByteArray(), HeadLength)).ToArray();
        await c.SendRawAsync(frames);
    });

    /// <summary>Bytes as they are: TCP writes them raw, WebSocket as one message.</summary>
    public void SendRaw(byte[] bytes) => ToAll(c => c.SendRawAsync(bytes));

    /// <summary>A frame (TCP) or message (WebSocket) whose bytes are no envelope.</summary>
    public void SendGarbageEnvelope() => ToAll(c =>
    {
        // The payload field announces 127 bytes and ends after one.
        byte[] garbage = [0xA2, 0x01, 0x7F, 0x0A];
        return c.SendRawAsync(c.IsWebSocket ? garbage : Frame(garbage, HeadLength));
    });

    /// <summary>A frame (TCP) or message (WebSocket) with no payload at all.</summary>
    public void SendZeroLengthFrame() => ToAll(c => c.SendRawAsync(c.IsWebSocket ? [] : Frame([], HeadLength)));

    /// <summary>TCP: a prefix announcing <paramref name="length"/> payload bytes, none of which follow.</summary>
    public void SendOversizePrefix(long length = int.MaxValue) => ToAll(c =>
    {
        if (c.IsWebSocket)
            return c.SendRawAsync(new byte[checked((int)length)]);
        var prefix = new byte[HeadLength];
        if (HeadLength == 8)
            BinaryPrimitives.WriteInt64LittleEndian(prefix, length);
        else
            BinaryPrimitives.WriteInt32LittleEndian(prefix, checked((int)length));
        return c.SendRawAsync(prefix);
    });

    /// <summary>Drops every connection without a goodbye.</summary>
    public void AbortAll()
    {
        foreach (var connection in Connections)
            connection.Abort();
    }

    /// <summary>TCP: stops sending on every connection; WebSocket: closes with the code and reason.</summary>
    public void HalfCloseAll(int code = 1000, string reason = "") => ToAll(c => c.HalfCloseAsync(code, reason));

    void ToAll(Func<GameTestConnection, Task> send) =>
        Task.Run(() => Task.WhenAll(Connections.Select(send))).GetAwaiter().GetResult();

    internal async Task HandleAsync(GameTestConnection connection, byte[] payload)
    {
        RawPacket packet;
        try
        {
            packet = RawPacket.Parser.ParseFrom(payload);
        }
        catch (InvalidProtocolBufferException e)
        {
            RecordError("envelope does not parse: " + e.Message);
            return;
        }
        lock (m_Lock)
            m_Received.Add(packet);
        if (!AnswerRequests)
            return;
        RawPacket? answer;
        try
        {
            answer = GameAnswers.Answer(packet, TcpPort);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidDataException)
        {
            RecordError("request does not parse: " + e.Message);
            return;
        }
        if (answer != null)
            await connection.SendEnvelopeAsync(answer);
    }

    internal void RecordError(string error)
    {
        lock (m_Lock)
            m_Errors.Add(error);
    }

    internal void Forget(GameTestConnection connection)
    {
        lock (m_Lock)
            m_Connections.Remove(connection);
    }

    void Register(GameTestConnection connection)
    {
        lock (m_Lock)
            m_Connections.Add(connection);
        Interlocked.Increment(ref m_Accepted);
    }

    async Task AcceptLoop()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await m_Listener.AcceptAsync(m_Stop.Token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }
            var connection = new TcpGameConnection(client, this);
            Register(connection);
            _ = Task.Run(() => connection.RunAsync(m_Stop.Token));
        }
    }

    async Task AcceptWebSocket(HttpContext context)
    {
        if (context.Request.Path != "/game" || !context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 404;
            return;
        }
        var socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new WebSocketGameConnection(socket, context, this);
        Register(connection);
        await connection.RunAsync(m_Stop.Token);
    }

    public async ValueTask DisposeAsync()
    {
        m_Stop.Cancel();
        m_Listener.Dispose();
        AbortAll();
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
            await m_App.StopAsync(stop.Token);
        await m_App.DisposeAsync();
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
