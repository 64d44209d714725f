using System.Security.Cryptography;
using System.Text;

namespace Platform.Web;

/// <summary>
/// A multipart/form-data body built from text fields and binary parts. <see cref="Headers"/> holds the
/// "Content-Type" with the boundary; <see cref="Data"/> the encoded body, in the order parts were added.
/// </summary>
public sealed class WebForm
{
    readonly List<(string Name, byte[] Data, string? FileName, string ContentType)> m_Parts = new();
    readonly string m_Boundary;
    byte[]? m_Encoded;

    public WebForm()
    {
        // Random, so that no part's content can contain it by accident.
        m_Boundary = "orvex-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        Headers = new Dictionary<string, string> { ["Content-Type"] = "multipart/form-data; boundary=" + m_Boundary };
    }

    public IReadOnlyDictionary<string, string> Headers { get; }

    public void AddField(string name, string value, Encoding? encoding = null)
    {
        encoding ??= Encoding.UTF8;
        Add(name, encoding.GetBytes(value ?? ""), null, "text/plain; charset=" + encoding.WebName);
    }

    public void AddBinaryData(string name, byte[] data, string? fileName = null, string? mimeType = null) =>
        Add(name, data ?? throw new ArgumentNullException(nameof(data)), fileName ?? "file.dat",
            mimeType ?? "application/octet-stream");

    void Add(string name, byte[] data, string? fileName, string contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_Parts.Add((name, data, fileName, contentType));
        m_Encoded = null;
    }

    public byte[] Data => m_Encoded ??= Encode();

    byte[] Encode()
    {
        var body = new MemoryStream();
        foreach (var (name, data, fileName, contentType) in m_Parts)
        {
            var head = new StringBuilder();
            head.Append("--").Append(m_Boundary).Append("\r\n");
            head.Append("Content-Disposition: form-data; name=\"").Append(Quote(name)).Append('"');
            if (fileName != null)
                head.Append("; filename=\"").Append(Quote(fileName)).Append('"');
            head.Append("\r\nContent-Type: ").Append(contentType).Append("\r\n\r\n");
            body.Write(Encoding.UTF8.GetBytes(head.ToString()));
            body.Write(data);
            body.Write("\r\n"u8);
        }
        body.Write(Encoding.ASCII.GetBytes("--" + m_Boundary + "--\r\n"));
        return body.ToArray();
    }

    // A quote or line break in a name would end the header early: escape them the way browsers do.
    static string Quote(string text) => text.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}
