using System.Text;

namespace Platform.Web;

/// <summary>Collects the whole response body in memory, error bodies included.</summary>
public sealed class MemoryDownload : DownloadTarget
{
    // Presizing trusts the announced length only this far; a lying server cannot make us allocate more.
    const long c_MaxPresize = 16 << 20;

    byte[]? m_Data;

    /// <summary>
    /// The longest body taken; a longer one (announced or as it arrives) ends the request with
    /// <see cref="WebRequestResult.DataProcessingError"/> before more is held.
    /// </summary>
    public long MaxBytes { get; init; } = long.MaxValue;

    /// <summary>The body once the request is done; null before and after release.</summary>
    public byte[]? Data => m_Data;

    public string? Text => m_Data == null ? null : Encoding.UTF8.GetString(m_Data);

    internal override Stream Open(long contentLength, bool errorStatus)
    {
        if (contentLength > MaxBytes) throw new IOException($"The body of {contentLength} bytes is longer than the {MaxBytes} taken.");
        return new Bounded(contentLength > 0 ? (int)Math.Min(contentLength, c_MaxPresize) : 0, MaxBytes);
    }

    private sealed class Bounded(int capacity, long max) : MemoryStream(capacity)
    {
        private void Check(int count)
        {
            if (Length + count > max) throw new IOException($"The body is longer than the {max} bytes taken.");
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            Check(count);
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Check(buffer.Length);
            base.Write(buffer);
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Check(buffer.Length);
            return base.WriteAsync(buffer, cancellationToken);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            Check(count);
            return base.WriteAsync(buffer, offset, count, cancellationToken);
        }

        public override void WriteByte(byte value)
        {
            Check(1);
            base.WriteByte(value);
        }
    }

    internal override object? Collect(Stream sink)
    {
        var memory = (MemoryStream)sink;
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
