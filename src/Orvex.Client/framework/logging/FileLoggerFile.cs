using System.Globalization;
using Platform;

/// <summary>
/// One log file with its daily rotation: at initialisation, a file started on an earlier UTC day moves
/// into that day's dated backup folder, and only the newest <see cref="ReserveDay"/> days are kept.
/// </summary>
public class FileLoggerFile
{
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
            m_FileStream = new FileStream(FullFileName, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
    }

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
            m_FileStream.Write(bytes);
            m_FileStream.Flush();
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
            m_FileStream = new FileStream(FullFileName, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            if (failure != null)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }
}
