using System.Text;
using System.Text.Json;

namespace TestPeers;

/// <summary>One part of a multipart body as the server read it.</summary>
public sealed record ReceivedPart(string Name, string? FileName, string? ContentType, byte[] Data)
{
    public string Text => Encoding.UTF8.GetString(Data);
}

/// <summary>One request as the loopback server received it, logged before it was answered.</summary>
public sealed record ReceivedRequest(
    string Method,
    string Path,
    string Query,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Body,
    IReadOnlyList<ReceivedPart> Parts,
    string ConnectionId)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    public ReceivedPart? Part(string name) => Parts.FirstOrDefault(p => p.Name == name);

    /// <summary>
    /// The echo form: {"method", "path", "query", "headers": {..}, "body": text, "parts":
    /// [{"name", "fileName", "contentType", "length", "text"}]}.
    /// </summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("method", Method);
            json.WriteString("path", Path);
            json.WriteString("query", Query);
            json.WriteStartObject("headers");
            foreach (var (name, value) in Headers)
                json.WriteString(name, value);
            json.WriteEndObject();
            json.WriteString("body", Parts.Count > 0 ? "" : BodyText);
            json.WriteStartArray("parts");
            foreach (var part in Parts)
            {
                json.WriteStartObject();
                json.WriteString("name", part.Name);
                json.WriteString("fileName", part.FileName);
                json.WriteString("contentType", part.ContentType);
                json.WriteNumber("length", part.Data.Length);
                json.WriteString("text", part.Text);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
