/*
 * Joins the fragments of each incoming WebSocket message, checks and strips its length prefix, and
 * hands the rest to the shared GameTestServer. RunAsync is the read loop and has the server forget
 * the connection however it ends. Outgoing messages and the close frame of HalfCloseAsync share
 * one gate, while Abort skips it and so need not wait for a send in progress.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using Google.Protobuf;
using Microsoft.AspNetCore.Http;
using Netutils;

namespace TestPeers;

/// <summary>A WebSocket client of the game server: its messages carry a 4-byte length, ours bare envelopes.</summary>
public sealed class WebSocketGameConnection : GameTestConnection
{
    readonly WebSocket m_Socket;
    readonly HttpContext m_Context;
    readonly GameTestServer m_Server;
    readonly SemaphoreSlim m_WriteGate = new(1, 1);

    internal WebSocketGameConnection(WebSocket socket, HttpContext context, GameTestServer server)
    {
        m_Socket = socket;
        m_Context = context;
        m_Server = server;
    }

    public override bool IsWebSocket => true;

    internal async Task RunAsync(CancellationToken stop)
    {
        var chunk = new byte[8192];
        using var message = new MemoryStream();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var result = await m_Socket.ReceiveAsync(chunk, stop);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Answers a close the client began. If HalfCloseAsync has already sent ours,
                    // the state is no longer CloseReceived and no second close frame goes out.
                    if (m_Socket.State == WebSocketState.CloseReceived)
                        await m_Socket.CloseOutputAsync(m_Socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, "", stop);
                    return;
                }
                // The limit covers all fragments gathered so far plus this one, and is tested
                // before they are stored; the extra 4 leaves room for the prefix.
                if (message.Length + result.Count > GameAnswers.MaxBodyLength + 4)
                {
                    m_Server.RecordError("message too long");
                    Abort();
                    return;
                }
                message.Write(chunk, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                var bytes = message.ToArray();
                message.SetLength(0);
                // The prefix counts the bytes after itself, so a 10-byte message must begin with
                // 6. A mismatch costs only this message, because WebSocket keeps message
                // boundaries and the next one still starts cleanly.
                if (bytes.Length < 4 || BinaryPrimitives.ReadInt32LittleEndian(bytes) != bytes.Length - 4)
                {
                    m_Server.RecordError("client message without its length prefix");
                    continue;
                }
                await m_Server.HandleAsync(this, bytes[4..]);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            m_Server.Forget(this);
        }
    }

    public override Task SendEnvelopeAsync(RawPacket packet) => SendRawAsync(packet.ToByteArray());

    public override async Task SendRawAsync(byte[] bytes)
    {
        await m_WriteGate.WaitAsync();
        try
        {
            // Each call sends one complete binary message. A failure because the connection is
            // closed or closing is swallowed, so callers see a normal completion.
            await m_Socket.SendAsync(bytes, WebSocketMessageType.Binary, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            m_WriteGate.Release();
        }
    }

    public override void Abort()
    {
        try
        {
            m_Context.Abort();
        }
        catch (ObjectDisposedException)
        {
            // The request has already ended.
        }
    }

    public override async Task HalfCloseAsync(int code = 1000, string reason = "")
    {
        await m_WriteGate.WaitAsync();
        try
        {
            // Sends the close frame without waiting for the client's answer, which RunAsync
            // receives. Holding the gate puts it after any message already being sent.
            await m_Socket.CloseOutputAsync((WebSocketCloseStatus)code, reason, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            m_WriteGate.Release();
        }
    }
}
