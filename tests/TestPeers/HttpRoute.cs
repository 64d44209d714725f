using System.Text;
using Microsoft.AspNetCore.Http;

namespace TestPeers;

/// <summary>
/// What the loopback server answers on one path. Everything is optional: the default answers 200 with
/// an empty body. The server applies, in order: <see cref="Delay"/>, then <see cref="Drop"/> (the
/// connection is aborted with no answer), then <see cref="Handler"/> when set, else the canned answer
/// (or the echo of the request when <see cref="Echo"/> is set).
/// </summary>
public sealed record HttpRoute
{
    public int Status { get; init; } = 200;
    public byte[]? Body { get; init; }
    public string? ContentType { get; init; }
    public IReadOnlyDictionary<string, string>? Headers { get; init; }
    public TimeSpan Delay { get; init; }
    public bool Drop { get; init; }

    /// <summary>
    /// Answers "Range: bytes=N-" and "bytes=N-M" requests for <see cref="Body"/> with 206 and the part
    /// (416 past the end). Off by default: a plain server sends the whole body whatever was asked.
    /// </summary>
    public bool AcceptRanges { get; init; }

    /// <summary>Answer with <see cref="ReceivedRequest.ToJson"/> of the request itself.</summary>
    public bool Echo { get; init; }

    /// <summary>Full control for servers that need it (ranges, streaming); gets the logged request.</summary>
    public Func<HttpContext, ReceivedRequest, Task>? Handler { get; init; }

    public static HttpRoute Text(string body, int status = 200) => new()
    {
        Status = status,
        Body = Encoding.UTF8.GetBytes(body),
        ContentType = "text/plain; charset=utf-8",
    };

    public static HttpRoute Bytes(byte[] body, int status = 200) => new()
    {
        Status = status,
        Body = body,
        ContentType = "application/octet-stream",
    };

    public static HttpRoute Code(int status) => new() { Status = status };

    public static HttpRoute Slow(TimeSpan delay, string body = "") => Text(body) with { Delay = delay };

    public static HttpRoute Dropped() => new() { Drop = true };

    public static HttpRoute EchoRequest() => new() { Echo = true };
}
