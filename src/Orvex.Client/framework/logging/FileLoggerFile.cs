using System.Globalization;
using Platform;

/// <summary>
/// One log file with its daily rotation: at initialisation, a file started on an earlier UTC day moves
/// into that day's dated backup folder, and only the newest <see cref="ReserveDay"/> days are kept.
/// </summary>
/// <remarks>
/// Two client processes on one data folder share the file. A stream opened for appending keeps its
/// own position, so each would write over the other's lines; every write therefore takes the file's
/// lock file (an exclusive open, which the other process's writes wait for), moves to the current end
/// and writes there, and both processes' lines reach the file whole.
/// </remarks>
public class FileLoggerFile
{
    // A writer that holds the lock longer than this has died or hangs; its lines are not worth ours.
    private const int c_LockWaitMilliseconds = 2000;

    internal readonly object sync = new();
    private FileStream? m_FileStream;

    public string FileName { get; set; }
    public string FullFileName { get; set; }
    public string TimeKey { get; set; }
    public string BackupPath { get; set; }
    public int ReserveDay { get; set; }

    public FileLoggerFile(string logPath, string backupPath, int reserveDay, string fileName)
    {
        FileName = fileName + ".log";
        FullFileName = logPath + FileName;
        TimeKey = "__logTime_" + fileName;
        BackupPath = backupPath;
        ReserveDay = reserveDay;
    }

    public void Initialize()
    {
        lock (sync)
        {
            long now = TimeUtil.Unix;
            if (Prefs.HasKey(TimeKey) && long.TryParse(Prefs.GetString(TimeKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out long last)
                && now / TimeUtil.DayMilliseconds != last / TimeUtil.DayMilliseconds)
            {
                FileUtil.MoveFile(FullFileName, BackupPath + TimeUtil.GetUtcDateString(last, "yyyy-MM-dd") + "/" + FileName, true);
                FileUtil.DeleteEmptyFolder(BackupPath, true);
                CheckBackup();
                File.WriteAllBytes(FullFileName, []);
            }
            Prefs.SetString(TimeKey, now.ToString(CultureInfo.InvariantCulture));
            Prefs.Save();
            m_FileStream = Open();
        }
    }

    private FileStream Open() => new(FullFileName, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    /// <summary>Keeps the newest dated folders: their names sort by date.</summary>
    public void CheckBackup()
    {
        if (!Directory.Exists(BackupPath))
            return;
        var folders = Directory.GetDirectories(BackupPath);
        if (folders.Length < ReserveDay)
            return;
        Array.Sort(folders, StringComparer.Ordinal);
        for (int i = 0; i < folders.Length - ReserveDay; i++)
            FileUtil.DeleteFolder(folders[i], true);
    }

    public void Write(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
            return;
        lock (sync)
        {
            if (m_FileStream == null)
                return;
            using var writeLock = TakeLock();
            m_FileStream.Seek(0, SeekOrigin.End);
            m_FileStream.Write(bytes);
            m_FileStream.Flush();
        }
    }

    // Null when the lock cannot be had in time; the lines are then written without it.
    private FileStream? TakeLock()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(FullFileName + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (clock.ElapsedMilliseconds < c_LockWaitMilliseconds)
            {
                Thread.Sleep(1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    public void Destroy()
    {
        lock (sync)
        {
            m_FileStream?.Dispose();
            m_FileStream = null;
        }
    }

    /// <summary>Copies the live file into the backup folder; the live file is open again even when the copy fails.</summary>
    public void BackupFile()
    {
        lock (sync)
        {
            m_FileStream?.Dispose();
            m_FileStream = null;
            Exception? failure = null;
            try
            {
                FileUtil.CopyFile(FullFileName, BackupPath + FileName, true);
            }
            catch (Exception e)
            {
                failure = e;
            }
            m_FileStream = Open();
            if (failure != null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }
}
