/*
 * Checks ContentServer over real HTTP, so that the download tests can rely on its answers, faults
 * and counters. xUnit builds a new instance for each test, which gives it a fresh folder, server
 * and client. Requests go through Get, and the assertions compare the answer with the ten-byte
 * file and with the server's own counts.
 */
using System.Net;
using System.Net.Http.Headers;
using Orvex.Client.Tests.Framework;
using TestPeers;

namespace Orvex.Client.Tests.Content;

/// <summary>The test content server itself: files by path, ranges, and the faults the download tests rely on.</summary>
public sealed class ContentServerTests : IDisposable
{
    private readonly TempFolder m_Folder = new TempFolder().With("set/a.bin=0123456789");
    private readonly ContentServer m_Server;
    private readonly HttpClient m_Client = new();

    public ContentServerTests() => m_Server = ContentServer.Start(m_Folder.Path);

    public void Dispose()
    {
        m_Client.Dispose();
        m_Server.Dispose();
        m_Folder.Dispose();
    }

    private async Task<HttpResponseMessage> Get(string path, long? from = null)
    {
        var request = new HttpRequestMessage(System.Net.Http.HttpMethod.Get, m_Server.Url(path));
        // With only a start given, the header reads "bytes=4-" for 4, which asks for the rest of
        // the file.
        if (from is { } f) request.Headers.Range = new RangeHeaderValue(f, null);
        return await m_Client.SendAsync(request);
    }

    [Fact]
    public async Task FilesAreServedWholeOrFromARange()
    {
        var whole = await Get("set/a.bin");
        Assert.Equal((HttpStatusCode.OK, "0123456789", 10L), (whole.StatusCode, await whole.Content.ReadAsStringAsync(), whole.Content.Headers.ContentLength));
        var part = await Get("set/a.bin", 4);
        Assert.Equal((HttpStatusCode.PartialContent, "456789"), (part.StatusCode, await part.Content.ReadAsStringAsync()));
        // The last valid offset of ten bytes is 9, so a range from 10 has nothing to return.
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, (await Get("set/a.bin", 10)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Get("set/none.bin")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Get("set/%2E%2E/%2E%2E/etc/passwd")).StatusCode);
        // Refused requests count too: three for a.bin (200, 206, 416) and two answered 404 make
        // five.
        Assert.Equal((5, 3), (m_Server.TotalRequests, m_Server.Requests("set/a.bin")));
    }

    [Fact]
    public async Task FaultsApplyPerPath()
    {
        m_Server.SetFault("set/a.bin", new ContentFault { IgnoreRange = true, NoContentLength = true });
        var ignored = await Get("set/a.bin", 4);
        Assert.Equal((HttpStatusCode.OK, "0123456789"), (ignored.StatusCode, await ignored.Content.ReadAsStringAsync()));
        Assert.True(ignored.Headers.TransferEncodingChunked);

        m_Server.SetFault("set/a.bin", ContentFault.Then(500, 403));
        m_Server.ResetCounters();
        // Then(500, 403) uses up one status per request, so the third request gets the file again.
        Assert.Equal(HttpStatusCode.InternalServerError, (await Get("set/a.bin")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await Get("set/a.bin")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Get("set/a.bin")).StatusCode);

        m_Server.SetFault("set/a.bin", ContentFault.Cut(3));
        // SendAsync buffers the body by default, so the cut may already throw inside Get; the
        // lambda therefore covers both awaits.
        await Assert.ThrowsAnyAsync<Exception>(async () => await (await Get("set/a.bin")).Content.ReadAsByteArrayAsync());

        m_Server.SetFault("set/a.bin", ContentFault.Slow(TimeSpan.FromMilliseconds(200)));
        m_Server.ResetCounters();
        // The 200 ms delay keeps the three requests open together, which MaxConcurrent must show
        // as 3.
        await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Get("set/a.bin")));
        Assert.Equal((3, 0), (m_Server.MaxConcurrent, m_Server.Concurrent));
    }
}
