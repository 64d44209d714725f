namespace TestPeers;

/// <summary>One plain and one self-signed HTTPS loopback server, for the tests of a class to share.</summary>
public class HttpTestServers : IDisposable
{
    public HttpTestServer Http { get; } = HttpTestServer.Start();
    public HttpTestServer Https { get; } = HttpTestServer.Start(https: true);

    public void Dispose()
    {
        Http.Dispose();
        Https.Dispose();
    }
}
