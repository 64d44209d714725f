using Platform.Web;

namespace Orvex.Resource;

/// <summary>
/// The resumable target of one file: data goes to <see cref="TempFile"/>, guarded by the version
/// written to <see cref="VersionFile"/>; a temporary file of the same version is continued from its
/// end (<see cref="StartPosition"/>), one of another version is dropped. <see cref="Finished"/> moves
/// the temporary data onto the final file.
/// </summary>
public sealed class DownloadHandlerWMFile
{
    public DownloadHandlerWMFile(string filePath, string fileVersion, long fileLength)
    {
        FilePath = filePath;
        TempFile = filePath + ".temp";
        VersionFile = filePath + ".version";
        var stored = FileUtil.GetFileString(VersionFile);
        if (string.IsNullOrEmpty(stored) || stored != fileVersion)
        {
            FileUtil.DeleteFile(FilePath);
            FileUtil.DeleteFile(VersionFile);
            FileUtil.DeleteFile(TempFile);
            FileUtil.CreateFile(VersionFile, fileVersion ?? "");
        }
        if (FileUtil.FileExist(TempFile))
        {
            StartPosition = FileUtil.GetFileLength(TempFile);
            if (StartPosition >= fileLength)
            {
                StartPosition = 0;
                FileUtil.DeleteFile(TempFile);
            }
        }
        // A server that sends more than the listed size cannot fill the disk.
        DownloadHandler = new FileDownload(TempFile, append: StartPosition > 0) { MaxLength = fileLength };
    }

    public string FilePath { get; }

    public string TempFile { get; }

    public string VersionFile { get; }

    /// <summary>Bytes already in the temporary file when the download starts.</summary>
    public long StartPosition { get; }

    /// <summary>The engine target that writes <see cref="TempFile"/>; null after <see cref="Finished"/>.</summary>
    public FileDownload? DownloadHandler { get; private set; }

    /// <summary>Forgets the target, deletes the version file and moves the temporary file onto the final file.</summary>
    public void Finished()
    {
        DownloadHandler = null;
        FileUtil.DeleteFile(VersionFile);
        FileUtil.MoveFile(TempFile, FilePath, true);
    }
}
