/*
 * Runs FileLogger on real files below the host's data folder, with a fixed clock that makes
 * timestamps and day changes exact. Start creates a logger and registers it for shutdown, and Live
 * reads back the current console.log. Lines are buffered first and reach the file through an
 * error, the flush loop, a direct WriteToFileThread call or Shutdown, so a test has to trigger one
 * of these before it reads. Events from other threads and from compression need host frames to
 * arrive.
 */
using System.IO.Compression;
using System.Text;
using Platform;

namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public sealed class FileLoggerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Time moves only through Advance, so expected stamps can be written out as constants.
    /// </summary>
    private readonly TimeUtilTests.FixedClock m_Clock = new(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc));
    private readonly List<FileLogger> m_Loggers = new();
    private readonly string m_Base;

    public FileLoggerTests()
    {
        // Marks the test's thread as the main one before a logger exists; the tests of compression
        // and subscribers rely on calls coming back to it.
        MainThreadUtility.Init();
        m_Base = App.InternalDataPath + "/Log/cn/";
    }

    public void Dispose()
    {
        // Loggers close their files before the host goes away. Some tests have already shut theirs
        // down, so Shutdown has to bear a second call.
        foreach (var log in m_Loggers)
            log.Shutdown();
        m_Clock.Dispose();
        m_Host.Dispose();
    }

    /// <summary>
    /// The long default interval keeps the flush loop out of the way, so a test decides itself when
    /// buffered lines are written.
    /// </summary>
    private FileLogger Start(bool printConsole = false, int flushInterval = 60_000)
    {
        var log = new FileLogger { PrintConsole = printConsole, FlushInterval = flushInterval };
        m_Loggers.Add(log);
        log.Initialize(m_Base);
        return log;
    }

    private string Live => File.ReadAllText(m_Base + "Log/console.log", Encoding.UTF8);

    [Fact]
    public void LinesFollowTheFormatAndErrorsGoOutAtOnce()
    {
        var log = Start();
        log.warn("x");
        // A warning stays in the buffer. The exception that follows writes out both, in order, so
        // lines leading up to an error are not lost.
        Assert.Equal("", Live);
        // This stack text already ends with a line feed, and no second one may be added.
        log.OnLoggerReceived("m", "  at Frame()\n", LogKind.Exception);
        Assert.Equal("[2024-01-02 03:04:05][Warning] x\n[2024-01-02 03:04:05][Exception] m\n  at Frame()\n", Live);

        log.Prefix = "<p>";
        log.error("e");
        log.OnLoggerReceived("a", "", LogKind.Assert);
        log.info("i");
        // Writes the buffered info line at once instead of waiting for the flush loop.
        log.WriteToFileThread();
        Assert.EndsWith("[2024-01-02 03:04:05]<p>[Error] e\n[2024-01-02 03:04:05]<p>[Assert] a\n[2024-01-02 03:04:05]<p>[Log] i\n", Live);
    }

    [Fact]
    public void StackTextWithoutFinalLineFeedStillEndsItsLine()
    {
        var log = Start();
        // Without an added line feed the next record would start in the middle of the line "at B".
        log.OnLoggerReceived("boom", "at A\nat B", LogKind.Error);
        log.OnLoggerReceived("next", "", LogKind.Error);
        Assert.Equal("[2024-01-02 03:04:05][Error] boom\nat A\nat B\n[2024-01-02 03:04:05][Error] next\n", Live);
    }

    [Fact]
    public void EngineLogMessagesAreCapturedWithTheirStack()
    {
        var log = Start(printConsole: true);
        using (new RecordingLogger.Scope(log, 15))
            logger.error("through the facade");
        // This message bypasses the facade, so the logger can only have it by listening to the
        // platform's log.
        PlatformLog.Warning("from the engine");
        log.WriteToFileThread();
        var lines = Live.Split('\n');
        Assert.Equal("[2024-01-02 03:04:05][Error] through the facade", lines[0]);
        // The stack trace passes through this class, so a line with its name shows that the stack
        // was written, not just the message.
        Assert.Contains(lines, l => l.Contains("FileLoggerTests"));
        Assert.Contains("[2024-01-02 03:04:05][Warning] from the engine\n", Live);
    }

    [Fact]
    public void FlushLoopWritesWithoutBeingAsked()
    {
        var log = Start(flushInterval: 20);
        log.info("later");
        Assert.True(SpinWait.SpinUntil(() => Live.Contains("[Log] later"), TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void WorkerThreadsNeitherLoseNorInterleaveLines()
    {
        var log = Start(flushInterval: 5);
        const int threads = 8, lines = 400;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Of each thread's 400 lines, those at 0, 97, 194, 291 and 388 are errors. They force
            // immediate writes that compete with the flush loop and the other threads.
            for (int i = 0; i < lines; i++)
                log.OnLoggerReceived($"t{t} n{i}", i % 97 == 0 ? "stack of " + t + "\n" : "", i % 97 == 0 ? LogKind.Error : LogKind.Info);
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // Writes what is still buffered, so the count below is complete.
        log.Shutdown();

        // Stack lines do not start with a bracket and drop out, leaving 8 * 400 = 3200 messages.
        var messages = Live.Split('\n').Where(l => l.StartsWith('[')).ToList();
        Assert.Equal(threads * lines, messages.Count);
        for (int t = 0; t < threads; t++)
        {
            var mine = messages.Where(l => l.Contains($"] t{t} ")).Select(l => int.Parse(l[(l.LastIndexOf('n') + 1)..])).ToList();
            // Order is promised within one thread only; lines of different threads may mix freely.
            Assert.Equal(Enumerable.Range(0, lines), mine);
        }
    }

    [Fact]
    public void TwoWritersOfOneLogFileKeepEachOthersLines()
    {
        // Each client process on a data folder has its own open log file; two of them stand in here.
        var folder = m_Base + "Log/";
        Directory.CreateDirectory(folder);
        var files = new[] { new FileLoggerFile(folder, folder + "Backup/", 3, "console"), new FileLoggerFile(folder, folder + "Backup/", 3, "console") };
        foreach (var file in files)
            file.Initialize();
        const int lines = 2000;
        var writers = files.Select((file, w) => new Thread(() =>
        {
            // Each call passes one whole line, the unit that must not be torn or overwritten by
            // the other writer.
            for (int i = 0; i < lines; i++)
                file.Write(Encoding.UTF8.GetBytes($"w{w} n{i}\n"));
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());
        foreach (var file in files)
            file.Destroy();

        var written = Live.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int w = 0; w < files.Length; w++)
            Assert.Equal(Enumerable.Range(0, lines).Select(i => $"w{w} n{i}"), written.Where(l => l.StartsWith($"w{w} ")));
        // The checks per writer skip lines with a damaged start; the total of 4000 catches such
        // fragments.
        Assert.Equal(files.Length * lines, written.Length);
    }

    [Fact]
    public void RotationFilesTheOldDayAndKeepsThreeDays()
    {
        var first = Start();
        // The stored time is what a later start compares with the clock to decide whether the day
        // has changed.
        Assert.Equal(TimeUtil.Unix.ToString(), Prefs.GetString("__logTime_console"));
        first.info("day one");
        first.Shutdown();

        // Same day: appended.
        m_Clock.Advance(TimeSpan.FromHours(5));
        var same = Start();
        same.info("day one again");
        same.Shutdown();
        Assert.Contains("day one\n", Live);
        Assert.Contains("day one again\n", Live);

        // With the day filed below there are six dated folders. The three newest stay: 2023-12-30,
        // 2023-12-31 and 2024-01-02.
        foreach (var day in new[] { "2023-12-27", "2023-12-28", "2023-12-29", "2023-12-30", "2023-12-31" })
        {
            Directory.CreateDirectory(m_Base + "Log/Backup/" + day);
            File.WriteAllText(m_Base + "Log/Backup/" + day + "/console.log", day);
        }
        // Empty folders go before the count: this one must not push a dated folder out.
        Directory.CreateDirectory(m_Base + "Log/Backup/2099-01-01/empty");

        m_Clock.Advance(TimeSpan.FromDays(1));
        var next = Start();
        Assert.Equal("", Live);
        Assert.Equal(["2023-12-30", "2023-12-31", "2024-01-02"],
            Directory.GetDirectories(m_Base + "Log/Backup").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The folder is named after the day the log was written, not after 2024-01-03, when it is
        // moved.
        var filed = File.ReadAllText(m_Base + "Log/Backup/2024-01-02/console.log");
        Assert.Contains("day one again", filed);
        next.Shutdown();
    }

    [Fact]
    public void UnreadableStoredTimeCountsAsNone()
    {
        // Text that cannot be parsed must neither throw nor cause a rotation: the existing log
        // stays in place and no backup folder appears.
        Prefs.SetString("__logTime_console", "not a number");
        Directory.CreateDirectory(m_Base + "Log");
        File.WriteAllText(m_Base + "Log/console.log", "kept\n");
        Start();
        Assert.Equal("kept\n", Live);
        Assert.False(Directory.Exists(m_Base + "Log/Backup"));
    }

    [Fact]
    public void SecondInitializeChangesNothing()
    {
        Directory.CreateDirectory(m_Base + "LogArchive");
        File.WriteAllText(m_Base + "LogArchive/old.zip", "");
        var log = Start();
        // The first Initialize clears old archives. That makes new.zip a probe: it would vanish if
        // the second call did the work again.
        Assert.False(File.Exists(m_Base + "LogArchive/old.zip"));
        File.WriteAllText(m_Base + "LogArchive/new.zip", "");
        log.Initialize(m_Base);
        Assert.True(File.Exists(m_Base + "LogArchive/new.zip"));
        log.Shutdown();
        log.Initialize(m_Base);
        // Destroy is a final state: Initialize does not revive the logger, and even an error is no
        // longer written.
        Assert.Equal(LoggerState.Destroy, log.State);
        log.OnLoggerReceived("after", "", LogKind.Error);
        Assert.DoesNotContain("after", Live);
    }

    [Fact]
    public void CompressMakesOneArchiveOfTheBackupFolder()
    {
        Directory.CreateDirectory(m_Base + "Log/Backup/2024-01-01");
        File.WriteAllText(m_Base + "Log/Backup/2024-01-01/console.log", "yesterday\n");
        var log = Start();
        var finished = new List<(string? Error, string Path)>();
        log.compressFinished += (error, path) => finished.Add((error, path));
        log.info("today");
        log.Compress();
        // The second call comes while the first is still running and is ignored, so one event is
        // expected; the five extra frames would reveal another.
        log.Compress();
        Assert.True(m_Host.RunUntil(() => finished.Count > 0, TimeSpan.FromSeconds(20)));
        m_Host.Step(5);

        var (error, archive) = Assert.Single(finished);
        Assert.Null(error);
        // The file name takes up the last 40 characters, so cutting them off must leave the
        // archive folder.
        Assert.Equal(m_Base + "LogArchive/", archive[..(archive.Length - 40)]);
        Assert.Equal([Path.GetFileName(archive)], Directory.GetFiles(m_Base + "LogArchive").Select(Path.GetFileName));
        using var zip = ZipFile.OpenRead(archive);
        Assert.Equal(["2024-01-01/console.log", "console.log"], zip.Entries.Select(e => e.FullName.Replace('\\', '/')).Order(StringComparer.Ordinal));
        using var reader = new StreamReader(zip.GetEntry("console.log")!.Open());
        // The line was only buffered when Compress was called, so it has to be flushed before the
        // archive is made.
        Assert.Contains("[Log] today", reader.ReadToEnd());

        // Once finished, the logger accepts a new run.
        log.Compress();
        Assert.True(m_Host.RunUntil(() => finished.Count > 1, TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void SubscribersHearLinesOnTheMainThreadAndMayLog()
    {
        var log = Start();
        var heard = new List<string>();
        log.loggerReceived += (message, _, _) =>
        {
            heard.Add(message);
            // Logging from inside the handler must not raise the event again, or this would never
            // end. The echo is still written to the file, as the last check shows.
            log.warn("echo of " + message);
        };
        log.info("main");
        var worker = new Thread(() => log.info("worker"));
        worker.Start();
        worker.Join();
        // The worker's line reaches subscribers only when the main thread runs frames.
        Assert.True(m_Host.RunUntil(() => heard.Contains("worker"), TimeSpan.FromSeconds(10)));
        Assert.Equal(["main", "worker"], heard);
        log.WriteToFileThread();
        Assert.Contains("[Warning] echo of worker", Live);
    }

    [Fact]
    public void DeviceBlockIsAppendedVerbatim()
    {
        var log = Start();
        log.PrintDeviceInfo();
        log.WriteToFileThread();
        // The block carries no timestamp or kind. Its inner lines end in CR LF, the last one in a
        // single line feed.
        Assert.StartsWith("=============================设备信息=============================\r\nNow Time = ", Live);
        Assert.Contains("\r\nplatform = Android\r\n", Live);
        Assert.EndsWith("persistentDataPath = " + App.PersistentDataPath + "\n", Live);
    }
}
