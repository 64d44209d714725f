/*
 * Turns the callbacks of one socket into lines of text, so that a test can check afterwards what
 * happened and in which order. The constructor assigns the handlers, and they all end in Add. The
 * lock on m_Lines guards the writes to both lists.
 */
using System.Net.Sockets;
using Orvex.Net;

namespace Orvex.Client.Tests.Net;

/// <summary>Records what a socket's handlers see, in order, as short texts ("connected True", "closed OperationAborted ").</summary>
public sealed class SocketEvents
{
    readonly List<string> m_Lines = new();

    public readonly List<byte[]> Frames = new();

    public SocketEvents(OrvexSocket socket)
    {
        if (socket is OrvexClientSocket client)
            client.OnConnected = (success, error) => Add($"connected {success} {error}");
        // The frame is stored before its line, so whoever has seen "recv 5" finds the bytes
        // already in Frames.
        socket.OnReceived = data =>
        {
            lock (m_Lines)
                Frames.Add(data);
            Add($"recv {data.Length}");
        };
        socket.OnSent = sent => Add($"sent {sent.type}");
        socket.OnError = text => Add($"error {text}");
        socket.OnClosed = (code, text) => Add($"closed {code} {text}");
    }

    public void Add(string line)
    {
        lock (m_Lines)
            m_Lines.Add(line);
    }

    public string[] Lines
    {
        get { lock (m_Lines) return m_Lines.ToArray(); }
    }

    /// <summary>
    /// The added space ends the word: "recv" matches "recv 12" but not "received 12".
    /// </summary>
    public string[] Of(string kind) => Lines.Where(l => l.StartsWith(kind + " ", StringComparison.Ordinal)).ToArray();

    public bool Has(string kind, int count = 1) => Of(kind).Length >= count;

    public static string Closed(SocketError code, string text) => $"closed {code} {text}";
}
