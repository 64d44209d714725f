using System.Net.Http.Headers;

namespace Platform.Web;

/// <summary>
/// Streams the response body into a file, creating its folder. With append the body is added to the
/// end of an existing file (resuming with a range request), but only when the server answers with
/// the part that continues it to the file's end (206): a server that ignores the range sends the
/// whole file with 200, or with 206 from its start, which then replaces the partial data instead of
/// being appended to it; a part of any other range fails the request as a data-processing error and
/// deletes the partial file, so that the next attempt asks for the whole file. An error status
/// leaves the file alone: an error page is never written where content is expected.
/// </summary>
public sealed class FileDownload : DownloadTarget
{
    const long c_PartialContent = 206;

    volatile bool m_Restarted;

    public string Path { get; }
    public bool Append { get; }

    /// <summary>Set once an appending target got the whole file and wrote it from the start.</summary>
    public bool Restarted => m_Restarted;

    public FileDownload(string path, bool append = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Append = append;
    }

    internal override Stream Open(long contentLength, long statusCode, bool errorStatus, ContentRangeHeaderValue? range)
    {
        if (errorStatus)
            return Stream.Null;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var append = Append && statusCode == c_PartialContent;
        if (append)
        {
            var kept = File.Exists(Path) ? new FileInfo(Path).Length : 0;
            switch (ResumedRange.Check(range, kept))
            {
                case ResumedPart.FromStart:
                    append = false;
                    break;
                case ResumedPart.Mismatch:
                    File.Delete(Path);
                    throw new IOException(ResumedRange.Describe(range, kept));
            }
        }
        if (Append && !append)
            m_Restarted = true;
        var file = new FileStream(Path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read,
            64 * 1024, FileOptions.Asynchronous);
        if (MaxLength <= 0)
            return file;
        var room = MaxLength - file.Length;
        if (contentLength > room)
        {
            file.Dispose();
            throw new IOException("The answer of " + contentLength + " bytes does not fit the " + MaxLength + " bytes of " + Path + ".");
        }
        return new BoundedStream(file, room);
    }
}
