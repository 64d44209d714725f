using System.Net.Http.Headers;
using System.Text;

namespace Platform.Web;

/// <summary>Collects the whole response body in memory, error bodies included.</summary>
public sealed class MemoryDownload : DownloadTarget
{
    // Presizing trusts the announced length only this far; a lying server cannot make us allocate more.
    const long c_MaxPresize = 16 << 20;

    byte[]? m_Data;

    /// <summary>The body once the request is done; null before and after release.</summary>
    public byte[]? Data => m_Data;

    public string? Text => m_Data == null ? null : Encoding.UTF8.GetString(m_Data);

    internal override Stream Open(long contentLength, long statusCode, bool errorStatus, ContentRangeHeaderValue? range)
    {
        var presize = contentLength > 0 ? Math.Min(contentLength, c_MaxPresize) : 0;
        if (MaxLength > 0)
        {
            if (contentLength > MaxLength)
                throw new IOException("The answer of " + contentLength + " bytes is longer than " + MaxLength + " bytes.");
            return new BoundedStream(new MemoryStream((int)Math.Min(presize, MaxLength)), MaxLength);
        }
        return new MemoryStream((int)presize);
    }

    internal override object? Collect(Stream sink)
    {
        var memory = (MemoryStream)(sink is BoundedStream bounded ? bounded.Inner : sink);
        return memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
    }

    internal override void Deliver(object? collected)
    {
        // A request that got no answer leaves Data null.
        if (!IsDisposed && collected is byte[] data)
            m_Data = data;
    }

    public override void Dispose()
    {
        m_Data = null;
        base.Dispose();
    }
}
