namespace Platform.Web;

/// <summary>
/// Streams the response body into a file, creating its folder. With append the body is added to the
/// end of an existing file (resuming with a range request). An error status leaves the file alone:
/// an error page is never written where content is expected.
/// </summary>
public sealed class FileDownload : DownloadTarget
{
    public string Path { get; }
    public bool Append { get; }

    public FileDownload(string path, bool append = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Append = append;
    }

    internal override Stream Open(long contentLength, bool errorStatus)
    {
        if (errorStatus)
            return Stream.Null;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        return new FileStream(Path, Append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read,
            64 * 1024, FileOptions.Asynchronous);
    }
}
