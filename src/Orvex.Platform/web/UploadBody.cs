namespace Platform.Web;

/// <summary>A raw request body. Its content type, when given, wins over a "Content-Type" request header.</summary>
public sealed class UploadBody
{
    public byte[] Data { get; }
    public string? ContentType { get; set; }

    public UploadBody(byte[] data, string? contentType = null)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        ContentType = contentType;
    }
}
