/*
 * Exercises the OrvexDebugger singleton on a headless host, with each test starting from known
 * limits and an empty history. The instance is static and outlives a test, so the constructor and
 * Dispose both go through Reset. Messages enter in one of two ways: through PlatformLog, which
 * needs Initialize first, or straight into OnLogReceived, which does not. Stored entries, raised
 * events and the script queue are then read back from the same instance. Tests that depend on a
 * frame call Step on the host, which delivers queued script calls.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Debugger;
using Platform;

namespace Orvex.Client.Tests.Devtools;

/// <summary>The console model: capture from many threads, display limits, commands and their history, options, the window's lifetime.</summary>
[Collection("Statics")]
public sealed class OrvexDebuggerTests : IDisposable
{
    /// <summary>
    /// Kept apart from the host so that a second host can be opened on the same folder; the restart
    /// test relies on this and replaces m_Host, which is why that field is not readonly.
    /// </summary>
    private readonly TempFolder m_Data = new();
    private HeadlessHost m_Host;
    private readonly OrvexDebugger m_Debugger = OrvexDebugger.Instance;

    /// <summary>
    /// The host comes first because the debugger's history lives in Prefs under the host's data
    /// path. The template is registered under the name Show needs, so a window can be built without
    /// real assets.
    /// </summary>
    public OrvexDebuggerTests()
    {
        m_Host = new HeadlessHost(dataPath: m_Data.Path);
        Reset();
        BuiltinResources.AddTemplate(OrvexDebugger.WindowResourceName, () =>
        {
            var root = new SceneObject("OrvexDebugger");
            root.AddComponent<OrvexDebuggerWindow>();
            return root;
        });
    }

    /// <summary>
    /// Order matters: Reset still works on the debugger while its host is up, and the folder goes
    /// last because the host keeps its data there.
    /// </summary>
    public void Dispose()
    {
        Reset();
        m_Host.Dispose();
        m_Data.Dispose();
    }

    /// <summary>
    /// Shutdown leaves settings and history as they were, so each one a test may change is set
    /// again here. A new setting that tests modify must be added, or its value leaks into the next
    /// test through the static instance. Clearing the list and setting selected to 0 makes the
    /// history empty whatever was stored under the key.
    /// </summary>
    private void Reset()
    {
        m_Debugger.Shutdown();
        m_Debugger.LogEnabled = true;
        m_Debugger.MaxEntryNumber = 1000;
        m_Debugger.MaxHistoryNumber = 20;
        m_Debugger.LogStringMaxLength = 256;
        m_Debugger.StackTraceMaxLength = 1024;
        m_Debugger.commandHistory = new CommandHistory(OrvexDebugger.CommandHistoryKey);
        m_Debugger.commandHistory.commands.Clear();
        m_Debugger.commandHistory.selected = 0;
    }

    [Fact]
    public void MessagesFromFourThreadsAreAllKeptInTheirThreadsOrderThenTrimmed()
    {
        const int perThread = 25_000;
        // The limit equals the total of 4 * 25,000 = 100,000 messages, so a missing entry means a
        // lost one and not a trimmed one.
        m_Debugger.MaxEntryNumber = 4 * perThread;
        var raised = 0;
        // Subscribers run on whichever thread logged, so a plain increment could lose counts here.
        m_Debugger.logMessageReceived += _ => Interlocked.Increment(ref raised);
        m_Debugger.Initialize();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            // The text carries thread index and sequence number, for example "2:17", so the check
            // below can tell the threads apart.
            for (int i = 0; i < perThread; i++) PlatformLog.Info(t + ":" + i);
        })).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();

        Assert.Equal(4 * perThread, raised);
        var entries = m_Debugger.LogEntries;
        Assert.Equal(4 * perThread, entries.Count);
        // next[t] is the number expected from thread t. Threads may interleave in any way, but
        // within one thread a swapped, repeated or missing message breaks the equality at once.
        var next = new int[4];
        foreach (var entry in entries)
        {
            var parts = entry.logString.Split(':');
            int thread = int.Parse(parts[0]);
            Assert.Equal(next[thread]++, int.Parse(parts[1]));
        }
        Assert.All(next, n => Assert.Equal(perThread, n));

        // Lowering the limit trims at the next message, oldest first.
        m_Debugger.MaxEntryNumber = 1000;
        PlatformLog.Info("last");
        // One message is enough to trim everything over the limit: 100,001 entries shrink to 1000,
        // not just by one.
        Assert.Equal(1000, m_Debugger.LogEntries.Count);
        Assert.Equal("last", m_Debugger.LogEntries[^1].logString);
    }

    [Fact]
    public void TheThousandAndFirstMessageDropsTheOldestAndALimitOfZeroKeepsNone()
    {
        // Runs m0 to m1000 against the limit of 1000 set by Reset, so exactly m0 falls out and m1
        // becomes index 0.
        for (int i = 0; i < 1001; i++) m_Debugger.OnLogReceived("m" + i, "", LogKind.Info);
        // Raising the limit afterwards brings no dropped entry back.
        m_Debugger.MaxEntryNumber = 2000;
        Assert.Equal(1000, m_Debugger.Count(LogType.Info));
        Assert.Equal("m1", m_Debugger.LogEntries[0].logString);
        // 1000 old plus 2000 new entries exceed the limit of 2000 by 1000, which removes m1 to
        // m1000 and leaves n0 in front.
        for (int i = 0; i < 2000; i++) m_Debugger.OnLogReceived("n" + i, "", LogKind.Info);
        Assert.Equal(2000, m_Debugger.LogEntries.Count);
        Assert.Equal("n0", m_Debugger.FindAll(_ => true)[0].logString);

        // Storing and raising are separate: with room for no entry, the subscriber still receives
        // the message.
        m_Debugger.MaxEntryNumber = 0;
        LogEntry? raised = null;
        m_Debugger.logMessageReceived += e => raised = e;
        m_Debugger.OnLogReceived("gone", "", LogKind.Info);
        Assert.Empty(m_Debugger.LogEntries);
        Assert.Equal("gone", raised?.logString);
    }

    /// <summary>
    /// Five engine kinds fold into three console types, Assert and Exception both counting as
    /// Error. The cast 99 stands for a kind the enum does not define, which must fall back to Info
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Info, LogType.Info)]
    [InlineData(LogKind.Warning, LogType.Warn)]
    [InlineData(LogKind.Error, LogType.Error)]
    [InlineData(LogKind.Assert, LogType.Error)]
    [InlineData(LogKind.Exception, LogType.Error)]
    [InlineData((LogKind)99, LogType.Info)]
    public void EngineKindsMapToConsoleTypes(LogKind kind, LogType type)
    {
        m_Debugger.OnLogReceived("x", "", kind);
        Assert.Equal(type, Assert.Single(m_Debugger.LogEntries).logType);
        Assert.Equal(1, m_Debugger.Count(type));
    }

    [Fact]
    public void WithCaptureOffNothingIsStoredOrRaised()
    {
        m_Debugger.LogEnabled = false;
        var raised = false;
        m_Debugger.logMessageReceived += _ => raised = true;
        // Calls the receiver directly, so the switch has to be honoured there and not only where
        // the platform log is hooked up.
        m_Debugger.OnLogReceived("x", "", LogKind.Error);
        Assert.Empty(m_Debugger.LogEntries);
        Assert.False(raised);
    }

    [Fact]
    public void DisplayLimitsCutTheShownTextButNeverTheStoredOne()
    {
        // 300 characters against the limit of 256. LogString is the shortened view and logString
        // the full text; the two differ only in the case of the first letter, so take care which
        // one is used.
        var text = new string('a', 300);
        m_Debugger.OnLogReceived(text, "at Main()", LogKind.Warning);
        var entry = m_Debugger.LogEntries[0];
        Assert.Equal(256, entry.LogString.Length);
        Assert.Equal(300, entry.logString.Length);
        Assert.Equal("[Warn] : " + new string('a', 256) + "\n    at Main()", entry.LogInfo);

        // Limits are applied when the text is read, so an entry captured earlier follows the new
        // values. A trace limit of 0 empties the trace but leaves the line break and indent that
        // precede it.
        m_Debugger.StackTraceMaxLength = 0;
        m_Debugger.LogStringMaxLength = 3;
        Assert.Equal("[Warn] : aaa\n    ", entry.LogInfo);
        Assert.Equal("at Main()", entry.stackTrace);
    }

    [Fact]
    public void FindAllCountAndClearWorkOnTheCapturedEntries()
    {
        m_Debugger.OnLogReceived("a1", "", LogKind.Info);
        m_Debugger.OnLogReceived("b", "", LogKind.Error);
        m_Debugger.OnLogReceived("a2", "", LogKind.Warning);
        // Matches come back in capture order; "b" between them is skipped.
        Assert.Equal(["a1", "a2"], m_Debugger.FindAll(e => e.logString.StartsWith('a')).Select(e => e.logString));
        Assert.Equal((1, 1, 1), (m_Debugger.Count(LogType.Info), m_Debugger.Count(LogType.Warn), m_Debugger.Count(LogType.Error)));
        m_Debugger.Clear();
        Assert.Empty(m_Debugger.LogEntries);
    }

    [Fact]
    public void ASubscriberThatLogsDoesNotRecurse()
    {
        int calls = 0;
        // The handler logs while it is being called. The nested message must be stored but not
        // raised again, otherwise each echo would cause another without end.
        m_Debugger.logMessageReceived += e =>
        {
            calls++;
            PlatformLog.Info("echo of " + e.logString);
        };
        m_Debugger.Initialize();
        PlatformLog.Info("first");
        Assert.Equal(1, calls);
        // This order shows that an entry is stored before its subscribers run: the echo is created
        // inside the callback and still lands second.
        Assert.Equal(["first", "echo of first"], m_Debugger.LogEntries.Select(e => e.logString));
    }

    [Fact]
    public void AScriptSubscriberGetsEntriesOnTheMainThreadAndTheLoggingThreadNeverWaits()
    {
        // Makes the test thread the main thread for the script side; the context must be in place
        // before Init. The finally block clears these statics again because later tests share
        // them.
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        MainThreadUtility.Init();
        DelegateFactory.Initialize();
        try
        {
            var script = new Script();
            script.LoadString("main", "seen = []", null);
            var function = script.LoadString("main", "return function(e) { seen.add(e.logString) }", null).Get()!;
            // Wraps a script function in an ordinary delegate type. The debugger has to tell it
            // from the host lambda below, since the lambda is called on the logging thread and the
            // script only on the main one.
            var fromScript = (Action<LogEntry>)OrvexDelegateFactoryManager.CreateDelegate(typeof(Action<LogEntry>), function);
            int hostThread = 0;
            m_Debugger.logMessageReceived += _ => hostThread = Environment.CurrentManagedThreadId;
            m_Debugger.logMessageReceived += fromScript;
            m_Debugger.Initialize();

            var worker = new Thread(() => PlatformLog.Warning("from worker"));
            worker.Start();
            // The main thread is blocked in Join and runs no frame, so a logger that waited for it
            // would hit the ten seconds and fail here.
            Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
            Assert.Equal(worker.ManagedThreadId, hostThread);
            // The script's entry is queued, not lost: one pending and the script list still empty
            // until a step delivers it.
            Assert.Equal(1, m_Debugger.PendingForScripts);
            Assert.Equal("[]", script.GetGlobal("seen").ToString());

            m_Host.Step();
            Assert.Equal("[\"from worker\"]", script.GetGlobal("seen").ToString());
            Assert.Equal(0, m_Debugger.PendingForScripts);

            // On the main thread the script is called at once; a flood from a worker keeps the newest entries.
            PlatformLog.Info("main");
            Assert.Equal(2, script.LoadString("main", "return seen.length()", null).ToInt32());
            worker = new Thread(() =>
            {
                // 500 more than the backlog holds, all while no step runs, so "flood 0" to "flood
                // 499" are pushed out and "flood 500" is the oldest kept.
                for (int i = 0; i < OrvexDebugger.MaxScriptBacklog + 500; i++) PlatformLog.Info("flood " + i);
            });
            worker.Start();
            Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
            // The pending count stops at the limit; the notice about dropped entries is not part
            // of it.
            Assert.Equal(OrvexDebugger.MaxScriptBacklog, m_Debugger.PendingForScripts);
            m_Host.Step();
            // The warning about the dropped ones comes first, then the newest thousand in order.
            Assert.Equal(2 + 1 + OrvexDebugger.MaxScriptBacklog, script.LoadString("main", "return seen.length()", null).ToInt32());
            Assert.Contains("500 log entries were dropped", script.LoadString("main", "return seen[2]", null).ToString());
            Assert.Equal("flood 500", script.LoadString("main", "return seen[3]", null).ToString());
        }
        finally
        {
            MainThreadUtility.MainSynchronizationContext = null;
            MainThreadUtility.MainTheradId = 0;
        }
    }

    [Fact]
    public void CommandsReachTheirSubscribersWithTheirArguments()
    {
        CommandEntry? added = null;
        m_Debugger.addCommandEntry += e => added = e;
        // The English label is passed before the Chinese one, while the tuple below lists them the
        // other way round. Both are strings, so the compiler would not notice a swap.
        var entry = m_Debugger.AddCommandEntry("Reveal", "揭开", "x y", "reveal ");
        Assert.Same(entry, added);
        Assert.Equal(("揭开", "Reveal", "x y", "reveal "), (entry.labelCN, entry.labelEN, entry.labelParam, entry.command));

        var run = new List<string>();
        m_Debugger.executeCommand += run.Add;
        // Subscribers get the whole line unsplit, so parsing the arguments is their job.
        m_Debugger.ExecuteCommand("reveal 3 4");
        m_Debugger.ExecuteCommand("bomb 10 12 2");
        Assert.Equal(["reveal 3 4", "bomb 10 12 2"], run);

        // Removes the subscribers only: the next command reaches nobody, yet it is still added to
        // the history.
        m_Debugger.ClearExecuteCommand();
        m_Debugger.ExecuteCommand("reveal 1 1");
        Assert.Equal(2, run.Count);
        Assert.Equal("reveal 1 1", m_Debugger.CommandHistory.commands[^1]);
    }

    [Fact]
    public void HistoryMovesRepeatsToTheEndAndKeepsTheNewestTwenty()
    {
        var history = m_Debugger.commandHistory;
        // The second "a" removes the first and is appended, so a, b, a becomes b, a.
        foreach (var c in new[] { "a", "b", "a" }) m_Debugger.ExecuteCommand(c);
        Assert.Equal(["b", "a"], history.commands);

        // c0 to c20 are 21 new commands against a limit of 20; "b", "a" and c0 drop out. selected
        // ends at 20, one past the last index, which is where browsing starts.
        for (int i = 0; i < 21; i++) m_Debugger.ExecuteCommand("c" + i);
        Assert.Equal(Enumerable.Range(1, 20).Select(i => "c" + i), history.commands);
        Assert.Equal(20, history.selected);
    }

    [Fact]
    public void BrowsingWalksBackAndForwardAndEndsEmpty()
    {
        // Reading LastCommand or NextCommand moves the selection, so each assert depends on the
        // ones before it and they cannot be reordered.
        Assert.Equal("", m_Debugger.LastCommand);
        Assert.Equal("", m_Debugger.NextCommand);
        m_Debugger.ExecuteCommand("one");
        m_Debugger.ExecuteCommand("two");
        // With two commands, selected starts at 2. Going back gives index 1, then 0, and stays at
        // 0; going forward gives index 1, then the end, which reads as an empty string and stays
        // there.
        Assert.Equal("two", m_Debugger.LastCommand);
        Assert.Equal("one", m_Debugger.LastCommand);
        Assert.Equal("one", m_Debugger.LastCommand);
        Assert.Equal("two", m_Debugger.NextCommand);
        Assert.Equal("", m_Debugger.NextCommand);
        Assert.Equal("", m_Debugger.NextCommand);
    }

    [Fact]
    public void TheHistorySurvivesARestartOnTheSameDataFolder()
    {
        m_Debugger.ExecuteCommand("reveal 3 4");
        m_Debugger.ExecuteCommand("炸弹 1");
        // No save is called, so each command must write the history itself. The exact text is
        // compared because stored histories have to stay readable, with Chinese characters left
        // unescaped.
        Assert.Equal("{\"key\":\"Orvex.Debugger.CommandHistory\",\"selected\":2,\"commands\":[\"reveal 3 4\",\"炸弹 1\"]}",
            Prefs.GetString(OrvexDebugger.CommandHistoryKey));

        // Closing the host and opening another on the same folder makes the data come from disk. A
        // new OrvexDebugger is needed as well, since the static Instance would still hold the list
        // in memory.
        m_Host.Dispose();
        m_Host = new HeadlessHost(dataPath: m_Data.Path);
        var restarted = new OrvexDebugger();
        Assert.Equal(["reveal 3 4", "炸弹 1"], restarted.commandHistory.commands);
        Assert.Equal(2, restarted.commandHistory.selected);
        Assert.Equal("炸弹 1", restarted.LastCommand);
    }

    /// <summary>
    /// Text that is no JSON object, or whose commands are no list, gives an empty list. A list with
    /// foreign elements keeps its strings, so "a", 3, null, "b" counts 2, and a selected value
    /// beyond the end does not disturb the read.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("not json", 0)]
    [InlineData("[\"a\"]", 0)]
    [InlineData("{\"commands\":5}", 0)]
    [InlineData("{\"key\":\"k\",\"selected\":9,\"commands\":[\"a\",\"b\"]}", 2)]
    [InlineData("{\"commands\":[\"a\",3,null,\"b\"]}", 2)]
    public void StoredHistoryTextsReadAsTheirListOrEmpty(string text, int count) =>
        Assert.Equal(count, CommandHistory.Parse(text).Count);

    [Fact]
    public void MangledHistoryTextsNeverThrow()
    {
        // Starts from valid text with quotes and Chinese characters, so the edits also hit escapes
        // and not just plain letters.
        var valid = new CommandHistory("fuzz") { commands = ["reveal 3 4", "bomb", "\"quoted\"", "炸弹"] }.ToJson();
        const string noise = "{}[]\",:\\a0 \u0000";
        // The fixed seed repeats the same edits on each run, so a failing round can be reproduced.
        var random = new Random(34);
        for (int round = 0; round < 2000; round++)
        {
            var chars = valid.ToCharArray();
            int edits = random.Next(1, 6);
            for (int e = 0; e < edits; e++) chars[random.Next(chars.Length)] = noise[random.Next(noise.Length)];
            // The upper bound of Next is exclusive, hence the + 1: the cut may leave anything from
            // no text to the full length.
            var text = new string(chars, 0, random.Next(chars.Length + 1));
            Assert.All(CommandHistory.Parse(text), Assert.NotNull);
        }
        // A parser that recursed once per bracket could overflow the stack here, which would end
        // the test process instead of failing one test.
        Assert.Empty(CommandHistory.Parse(new string('[', 100_000)));
        // This text is well formed; its single command of 2 << 20 = 2,097,152 characters is what
        // makes it read as empty.
        Assert.Empty(CommandHistory.Parse("{\"commands\":[\"" + new string('x', 2 << 20) + "\"]}"));
    }

    [Fact]
    public void OptionsWithTheSameKeyAreRegisteredOnceAndKeylessOnesAlways()
    {
        var added = new List<OptionEntry>();
        m_Debugger.addOption += added.Add;
        Assert.NotNull(m_Debugger.AddOptionButton("调试", "快速部署", () => { }, "deploy"));
        // The key is already held by the button, so null comes back even though the kind and text
        // differ. Callers that pass a key must expect null.
        Assert.Null(m_Debugger.AddOptionLabel("调试", "again", "deploy"));
        Assert.NotNull(m_Debugger.AddOptionLabel("A", "one"));
        Assert.NotNull(m_Debugger.AddOptionLabel("A", "two"));
        Assert.Equal(3, m_Debugger.OptionEntries.Count);
        // The event fires once per registered option, so the refused label does not show up in the
        // list.
        Assert.Equal(m_Debugger.OptionEntries, added);
    }

    [Fact]
    public void EachShortcutMakesItsKindWithItsSize()
    {
        var sprite = Platform.Rendering.Sprite.Create(new Platform.Rendering.Texture2D(4, 4));
        var texture = new Platform.Rendering.Texture2D(2, 2);
        // One option per OptionType, in the order of the enum's values, because the check below
        // compares with GetValues. A new type needs its entry at the matching place here.
        var options = new[]
        {
            m_Debugger.AddOptionLabel("t", "l"),
            m_Debugger.AddOptionButton("t", 200, 40, "b", null),
            m_Debugger.AddOptionToggle("t", "g", true, null),
            m_Debugger.AddOptionDropdown("t", ["x", "y"], 1, null),
            m_Debugger.AddOptionInput("t", "text", null),
            m_Debugger.AddOptionSlider("t", 0.25f, 0, 10, "", null),
            m_Debugger.AddOptionImage("t", sprite),
            m_Debugger.AddOptionRawImage("t", texture, new Rect(0, 0, 0.5f, 0.5f)),
        };
        Assert.Equal(Enum.GetValues<OptionType>(), options.Select(o => o!.type));
        Assert.Equal([typeof(OptionValueLabel), typeof(OptionValueButton), typeof(OptionValueToggle), typeof(OptionValueDropdown),
            typeof(OptionValueInput), typeof(OptionValueSlider), typeof(OptionValueImage), typeof(OptionValueRawImage)], options.Select(o => o!.value.GetType()));
        // The label gave no size and gets the default of 100 by 35; the button's own 200 by 40
        // replaces it.
        Assert.Equal((100, 35), (options[0]!.value.preferredWidth, options[0]!.value.preferredHeight));
        Assert.Equal((200, 40), (options[1]!.value.preferredWidth, options[1]!.value.preferredHeight));
        // The slider takes a position from 0 to 1 and maps it to its range: 0 + 0.25 * (10 - 0) =
        // 2.5.
        Assert.Equal(2.5f, ((OptionValueSlider)options[5]!.value).Value);
        Assert.Equal(1, ((OptionValueDropdown)options[3]!.value).value);
        Assert.All(options, o => Assert.Equal(("", "t"), (o!.key, o.title)));
    }

    [Fact]
    public void LogOperationsAreListedAndRaised()
    {
        LogOperationEntry? raised = null;
        m_Debugger.addLogOperation += e => raised = e;
        string? copied = null;
        m_Debugger.AddLogOperation("Copy", e => copied = e.logString);
        Assert.Same(m_Debugger.LogOperationEntries[0], raised);
        // Registering an operation does not run it; the action only sees the entry it is later
        // called with.
        raised!.action!(new LogEntry(LogType.Info, "text", ""));
        Assert.Equal("text", copied);
    }

    [Fact]
    public void ShutdownEmptiesEverythingButSettingsAreasAndHistory()
    {
        m_Debugger.Initialize();
        m_Debugger.MaxEntryNumber = 5;
        PlatformLog.Info("x");
        m_Debugger.AddCommandEntry("a", "b", "", "c");
        m_Debugger.AddOptionLabel("t", "l");
        m_Debugger.AddLogOperation("op", null);
        m_Debugger.ExecuteCommand("kept");
        m_Debugger.executeCommand += _ => { };
        m_Debugger.safeAreaChanged += () => { };

        m_Debugger.Shutdown();
        Assert.False(m_Debugger.isInitialize);
        Assert.Empty(m_Debugger.LogEntries);
        Assert.Empty(m_Debugger.CommandEntries);
        Assert.Empty(m_Debugger.OptionEntries);
        Assert.Empty(m_Debugger.LogOperationEntries);
        // Subscribers go too, so code that needs these events has to subscribe again after a
        // shutdown.
        Assert.Null(m_Debugger.executeCommand);
        Assert.Null(m_Debugger.safeAreaChanged);
        Assert.Equal(5, m_Debugger.MaxEntryNumber);
        Assert.Equal(["kept"], m_Debugger.CommandHistory.commands);

        // Initialize had hooked the platform log; an entry appearing now would mean Shutdown left
        // the hook in place.
        PlatformLog.Info("after");
        Assert.Empty(m_Debugger.LogEntries);
    }

    [Fact]
    public void TheWindowIsMadeOnDemandKeptAcrossLoadsAndMadeAgainAfterShutdown()
    {
        Assert.False(m_Debugger.IsShow());
        m_Debugger.Show();
        var window = OrvexDebugger.windowInstance!;
        Assert.True(m_Debugger.IsShow());
        // The window sits in the kept scene so that loading another scene does not take it away.
        Assert.Equal(Scenes.Kept, window.SceneObject.Scene);
        // Hiding keeps the same window object, so showing it again need not build a new one.
        m_Debugger.SetVisiable(false);
        Assert.False(m_Debugger.IsShow());
        Assert.Same(window, m_Debugger.WindowInstance);

        m_Debugger.Shutdown();
        // A frame is run before the window is expected to be destroyed. The next Show must then
        // build another and not reuse the dead reference.
        m_Host.Step();
        Assert.True(window.IsDestroyed);
        m_Debugger.Show();
        Assert.NotSame(window, OrvexDebugger.windowInstance);
        Assert.True(m_Debugger.IsShow());
    }

    [Fact]
    public void TheSafeAreaIsFollowedWhenItChanges()
    {
        int changes = 0;
        m_Debugger.safeAreaChanged += () => changes++;
        Screen.SetProfile(ScreenProfile.Notched(720, 1280, 80, 40));
        // The first Update notices the new area and raises the event; the second finds it
        // unchanged and stays quiet.
        m_Debugger.Update();
        m_Debugger.Update();
        Assert.Equal(1, changes);
        // Height is 1280 - 80 - 40 = 1160, and y = 40 is the bottom inset, so y counts from the
        // lower edge.
        Assert.Equal(new Rect(0, 40, 720, 1160), m_Debugger.SafeArea);
        Assert.Equal(new Rect(0, 0, 720, 1280), m_Debugger.FullArea);
        // Changing this setting raises the event at once, with no Update in between.
        m_Debugger.UseDeviceResolution = !m_Debugger.UseDeviceResolution;
        Assert.Equal(2, changes);
    }
}
