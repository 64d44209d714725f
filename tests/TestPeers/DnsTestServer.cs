using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace TestPeers;

/// <summary>
/// A DNS-over-HTTPS answerer on 127.0.0.1 with a self-signed certificate: GET "/resolve?name=" answers
/// JSON in the public resolvers' shape (Status, Answer of name, type, TTL, data). A known name gets a
/// CNAME record first and then its IPv4 record; an unknown one Status 3. <see cref="Fault"/> overrides it.
/// </summary>
public sealed class DnsTestServer : IDisposable
{
    readonly HttpTestServer m_Server;
    readonly Dictionary<string, string> m_Records = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> m_Names = new();
    readonly object m_Lock = new();

    DnsTestServer(HttpTestServer server)
    {
        m_Server = server;
        server.Route("/resolve", new HttpRoute { Handler = Answer });
    }

    public static DnsTestServer Start() => new(Task.Run(() => HttpTestServer.StartAsync(https: true)).GetAwaiter().GetResult());

    /// <summary>The certificate a client must trust to reach this server.</summary>
    public X509Certificate2 Certificate => m_Server.Certificate!;

    /// <summary>Host and port, as a resolver setting takes them.</summary>
    public string Host => "127.0.0.1:" + m_Server.Port;

    public DnsFault Fault { get; set; }

    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The names asked for, decoded, in order.</summary>
    public IReadOnlyList<string> Names
    {
        get { lock (m_Lock) return m_Names.ToArray(); }
    }

    public void AddRecord(string name, string ipv4)
    {
        lock (m_Lock)
            m_Records[name] = ipv4;
    }

    async Task Answer(HttpContext context, ReceivedRequest request)
    {
        var name = context.Request.Query["name"].ToString();
        string? address;
        lock (m_Lock)
        {
            m_Names.Add(name);
            m_Records.TryGetValue(name, out address);
        }
        var response = context.Response;
        switch (Fault)
        {
            case DnsFault.Http500:
                response.StatusCode = 500;
                return;
            case DnsFault.NotJson:
                await Write(response, "text/html", "<html>resolver is down</html>");
                return;
            case DnsFault.Slow:
                await Task.Delay(SlowDelay, context.RequestAborted);
                break;
        }
        await Write(response, "application/dns-json", Body(name, address));
    }

    string Body(string name, string? address)
    {
        var question = new[] { new { name = name + ".", type = 1 } };
        object body = Fault switch
        {
            DnsFault.Status3 => new { Status = 3, Question = question },
            DnsFault.NoAnswer => new { Status = 0, Question = question },
            DnsFault.OnlyIpv6 => new
            {
                Status = 0,
                Question = question,
                Answer = new[] { new { name = name + ".", type = 28, TTL = 60, data = "::1" } },
            },
            _ when address == null => new { Status = 3, Question = question },
            _ => new
            {
                Status = 0,
                Question = question,
                Answer = new object[]
                {
                    new { name = name + ".", type = 5, TTL = 60, data = "edge." + name + "." },
                    new { name = "edge." + name + ".", type = 1, TTL = 60, data = address },
                },
            },
        };
        return JsonSerializer.Serialize(body);
    }

    static async Task Write(HttpResponse response, string contentType, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        response.ContentType = contentType;
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes);
    }

    public void Dispose() => Task.Run(() => m_Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
}
