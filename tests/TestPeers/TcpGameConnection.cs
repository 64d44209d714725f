/*
 * Reads length-prefixed frames from one TCP socket, hands each payload to the shared
 * GameTestServer, and writes envelopes or raw bytes back. RunAsync is the read loop and ends the
 * connection's life: however it exits, the server forgets the connection and the socket is
 * disposed. Sends may overlap with it and with one another, so they pass through a gate; Abort and
 * HalfCloseAsync act on the socket directly and tolerate one already disposed.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Google.Protobuf;
using Netutils;

namespace TestPeers;

/// <summary>A TCP client of the game server: frames of a little-endian length prefix in both directions.</summary>
public sealed class TcpGameConnection : GameTestConnection
{
    readonly Socket m_Socket;
    readonly GameTestServer m_Server;
    /// <summary>
    /// Held for a whole buffer: a split write awaits between bytes, and a second sender could
    /// otherwise mix its own into the frame.
    /// </summary>
    readonly SemaphoreSlim m_WriteGate = new(1, 1);

    internal TcpGameConnection(Socket socket, GameTestServer server)
    {
        m_Socket = socket;
        m_Server = server;
        // Each write leaves at once, so a frame written byte by byte arrives in pieces.
        m_Socket.NoDelay = true;
    }

    public override bool IsWebSocket => false;

    internal async Task RunAsync(CancellationToken stop)
    {
        var head = new byte[8];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                // Read anew for each frame, so a changed HeadLength applies from the next header
                // on.
                var width = m_Server.HeadLength;
                if (!await ReadExactlyAsync(head.AsMemory(0, width), stop))
                    return;
                // Two bytes are unsigned, so FF FF gives 65535; the wider forms are signed and can
                // come out negative.
                long length = width switch
                {
                    2 => BinaryPrimitives.ReadUInt16LittleEndian(head),
                    8 => BinaryPrimitives.ReadInt64LittleEndian(head),
                    _ => BinaryPrimitives.ReadInt32LittleEndian(head),
                };
                // Checked before the allocation below. After a bad length the next frame's start
                // is unknown, so the connection ends; zero is valid and gives an empty payload.
                if (length < 0 || length > GameAnswers.MaxBodyLength)
                {
                    m_Server.RecordError("bad frame length " + length);
                    Abort();
                    return;
                }
                var payload = new byte[length];
                if (!await ReadExactlyAsync(payload, stop))
                    return;
                await m_Server.HandleAsync(this, payload);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away or the server stops.
        }
        finally
        {
            m_Server.Forget(this);
            m_Socket.Dispose();
        }
    }

    /// <summary>
    /// One receive may bring only part of the buffer, say 3 bytes of 8, so this loops until it is
    /// full. False means the peer closed first, even midway.
    /// </summary>
    async Task<bool> ReadExactlyAsync(Memory<byte> buffer, CancellationToken stop)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = await m_Socket.ReceiveAsync(buffer[read..], SocketFlags.None, stop);
            if (n == 0)
                return false;
            read += n;
        }
        return true;
    }

    public override Task SendEnvelopeAsync(RawPacket packet) =>
        SendRawAsync(GameTestServer.Frame(packet.ToByteArray(), m_Server.HeadLength));

    public override async Task SendRawAsync(byte[] bytes)
    {
        await m_WriteGate.WaitAsync();
        try
        {
            if (!m_Server.SplitWrites)
            {
                await m_Socket.SendAsync(bytes, SocketFlags.None);
                return;
            }
            for (var i = 0; i < bytes.Length; i++)
            {
                await m_Socket.SendAsync(bytes.AsMemory(i, 1), SocketFlags.None);
                await Task.Delay(1);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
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
            // A zero linger turns the close into a reset.
            m_Socket.LingerState = new LingerOption(true, 0);
            m_Socket.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public override Task HalfCloseAsync(int code = 1000, string reason = "")
    {
        try
        {
            // Only the sending side closes, so RunAsync can still receive. TCP has no place for
            // the code and reason, which are ignored.
            m_Socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        return Task.CompletedTask;
    }
}
