/*
 * Drives the singleton debugger console from log call to screen without a display: entries, keys
 * and clicks go in, the host is stepped, and list items, counters, texts and focus are read back.
 * The constructor resets the console, opens the window and lets one frame pass, so a test body
 * starts on a finished page. Captured entries, filters and search feed one list that is filled
 * during frames, which is why most tests act, step and then compare. The console and its window
 * are static, so the class joins the Statics collection and shuts the console down before and
 * after a test.
 */
using System.Numerics;
using Orvex.Client.Tests.UI;
using Orvex.Debugger;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.Devtools;

/// <summary>The console window made from its built-in resource, headless: the console page's list, filters, search and command line, and the window's panels.</summary>
[Collection("Statics")]
public sealed class ConsoleWindowTests : UIScene
{
    private readonly OrvexDebugger m_Console = OrvexDebugger.Instance;
    private readonly OrvexDebuggerWindow m_Window;
    private readonly ConsoleWindow m_Page;

    /// <summary>
    /// Shutdown comes first because the instance is shared, and the settings are assigned before
    /// Show so that the window is built with them.
    /// </summary>
    public ConsoleWindowTests()
    {
        m_Console.Shutdown();
        m_Console.LogEnabled = true;
        m_Console.MaxEntryNumber = 1000;
        m_Console.MinimizeType = 0;
        // An empty history replaces the present one, so the arrow key test meets only the two
        // commands it runs itself.
        m_Console.commandHistory = new CommandHistory(OrvexDebugger.CommandHistoryKey) { commands = [], selected = 0 };
        OrvexDebuggerResource.Register();
        m_Console.Initialize();
        m_Console.Show();
        m_Window = OrvexDebugger.windowInstance!;
        m_Page = m_Window.SceneObject.GetComponentInChildren<ConsoleWindow>()!;
        // The window's first frame passes here, so the frames a test counts begin with its own
        // entries.
        m_Host.Step();
    }

    /// <summary>
    /// The console closes its window while the scene still exists; the base class tears the scene
    /// down afterwards.
    /// </summary>
    public override void Dispose()
    {
        m_Console.Shutdown();
        base.Dispose();
    }

    private VirtualVerticalLayoutGroup List => m_Page.listView!;

    /// <summary>
    /// Reads the list's data rather than its row objects, so entries scrolled out of view are
    /// included.
    /// </summary>
    private string[] Shown => List.Items.Cast<LogEntry>().Select(e => e.logString).ToArray();

    private (int Info, int Warn, int Error) Counts => (m_Page.infoFilter!.Count, m_Page.warnFilter!.Count, m_Page.errorFilter!.Count);

    [Fact]
    public void ABurstEntersTheListTwentyAFrame()
    {
        for (int i = 0; i < 50; i++) PlatformLog.Info("line " + i);
        // Nothing reaches the list before a frame runs; all 50 entries are still waiting.
        Assert.Equal(50, m_Page.Pending);
        m_Host.Step();
        Assert.Equal(20, List.Items.Count);
        // The second frame brings 40 and the third only the 10 that are left, which shows that a
        // part batch is not held back.
        m_Host.Step();
        Assert.Equal(40, List.Items.Count);
        m_Host.Step();
        Assert.Equal(50, List.Items.Count);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "line " + i), Shown);
        Assert.Equal((50, 0, 0), Counts);
        // Only the rows in view exist (about 32 of them fit), the newest at the bottom.
        for (int i = 50; i < 300; i++) PlatformLog.Info("line " + i);
        // 250 more entries at 20 a frame need 13 frames, the last with 10, so 15 leaves two to
        // spare.
        m_Host.Step(15);
        Assert.Equal(300, List.Items.Count);
        Assert.Contains(299, List.VisibleIndexes);
        Assert.DoesNotContain(0, List.VisibleIndexes);
        // The children are the row objects: 300 items must not create 300 of them.
        Assert.InRange(List.Transform.ChildCount, 30, 40);
    }

    [Fact]
    public void EntriesFromOtherThreadsWaitForTheMainThread()
    {
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 30; i++) PlatformLog.Warning("worker " + i);
        });
        worker.Start();
        // Joining first makes sure all 30 warnings are logged, so the empty list below proves that
        // they wait for a frame and not that the worker was slow.
        worker.Join();
        Assert.Empty(List.Items);
        // Two frames are needed at 20 entries each: 20, then 10.
        m_Host.Step(2);
        Assert.Equal(30, List.Items.Count);
        Assert.Equal((0, 30, 0), Counts);
    }

    [Fact]
    public void FiltersByKindRebuildTheListFromTheCapturedEntries()
    {
        // With the filter off, the warning is captured but not queued, hence two pending entries
        // out of three and a warning count of 0.
        m_Page.warnFilter!.toggle!.isOn = false;
        PlatformLog.Info("info");
        PlatformLog.Warning("warning");
        PlatformLog.Error("error");
        Assert.Equal(2, m_Page.Pending);
        m_Host.Step();
        Assert.Equal(["info", "error"], Shown);
        Assert.Equal((1, 0, 1), Counts);

        // Switching the filter on rebuilds from the captured entries, so the warning returns to
        // its place between the other two instead of being appended.
        m_Page.warnFilter.toggle.isOn = true;
        m_Host.Step();
        Assert.Equal(["info", "warning", "error"], Shown);
        Assert.Equal((1, 1, 1), Counts);
    }

    [Fact]
    public void TheSearchKeepsEntriesContainingItCaseSensitive()
    {
        foreach (var text in new[] { "xabcx", "ABC", "abc", "none" }) PlatformLog.Info(text);
        // "xabcx" and "abc" contain the text; "ABC" differs in case. The search stays in force for
        // entries logged later, so "new ABC" is left out too.
        m_Page.OnSearchChanged("abc");
        m_Host.Step();
        Assert.Equal(["xabcx", "abc"], Shown);
        PlatformLog.Info("new abc");
        PlatformLog.Info("new ABC");
        m_Host.Step();
        Assert.Equal(["xabcx", "abc", "new abc"], Shown);

        // An empty search matches everything, so the four early and two later entries all appear,
        // including those hidden before.
        m_Page.OnSearchChanged("");
        m_Host.Step();
        Assert.Equal(6, List.Items.Count);
    }

    [Fact]
    public void ClearEmptiesTheListButARefreshShowsTheEntriesAgain()
    {
        PlatformLog.Info("kept");
        m_Host.Step();
        // Clearing takes effect without a frame and resets the counters, but leaves the captured
        // entries alone.
        m_Page.OnClickClear();
        Assert.Empty(List.Items);
        Assert.Equal((0, 0, 0), Counts);
        // The refresh queues the captured entries again, so they need a frame to arrive.
        m_Page.UpdateAllLogs();
        m_Host.Step();
        Assert.Equal(["kept"], Shown);
    }

    [Fact]
    public void ALineFeedRunsTheCommandAndEmptiesTheLine()
    {
        var run = new List<string>();
        m_Console.executeCommand += run.Add;
        var input = m_Page.inputCommand!;
        input.ActivateInputField();
        // The line feed acts as the submit key and is not part of the command handed on.
        m_Input.Type("reveal 3 4\n");
        m_Host.Step();
        Assert.Equal(["reveal 3 4"], run);
        Assert.Equal("", input.Text);
        // A line feed on an empty line runs nothing, so the record keeps its single command.
        m_Input.Type("\n");
        m_Host.Step();
        Assert.Equal(["reveal 3 4"], run);

        // Enter does the same and the line stays focused for the next command.
        m_Input.Type("bomb 1 2");
        m_Host.Step();
        m_Input.Press(Key.Enter);
        m_Host.Step();
        m_Input.Release(Key.Enter);
        m_Host.Step();
        Assert.Equal(["reveal 3 4", "bomb 1 2"], run);
        Assert.True(input.IsFocused);
    }

    /// <summary>
    /// Gives the key one frame down and one frame up, so that a second tap of the same key counts
    /// as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        m_Input.Press(key);
        m_Host.Step();
        m_Input.Release(key);
        m_Host.Step();
    }

    [Fact]
    public void TheArrowKeysBrowseTheHistoryWhileTheLineIsFocused()
    {
        // Executing a command also records it. Up walks from the newest to the oldest, and Down
        // walks back.
        m_Console.ExecuteCommand("first");
        m_Console.ExecuteCommand("second");
        var input = m_Page.inputCommand!;
        input.ActivateInputField();
        Tap(Key.Up);
        Assert.Equal("second", input.Text);
        Tap(Key.Up);
        Assert.Equal("first", input.Text);
        Tap(Key.Down);
        Assert.Equal("second", input.Text);
        // One step past the newest command empties the line and does not wrap round to "first".
        Tap(Key.Down);
        Assert.Equal("", input.Text);
        Assert.True(input.IsFocused);
    }

    [Fact]
    public void PickingARegisteredCommandPutsItIntoTheLine()
    {
        // The last argument is the text put into the line; its trailing space lets the parameters
        // be typed straight on.
        m_Console.AddCommandEntry("Reveal", "揭开", "x y", "reveal ");
        m_Page.OnClickCommands();
        var panel = m_Page.commands!;
        Assert.True(panel.SceneObject.ActiveSelf);
        var item = panel.items!.GetChild(0).SceneObject.GetComponent<ConsoleCommandItem>()!;
        Assert.Equal(("Reveal", "揭开", "x y"), (item.labelEN!.Text, item.lableCN!.Text, item.labelParam!.Text));
        // Added while the panel exists: listed at once.
        m_Console.AddCommandEntry("Bomb", "炸弹", "x y power", "bomb ");
        Assert.Equal(2, panel.items.ChildCount);

        // One click does three things: it closes the panel, fills the line and focuses it.
        item.OnClick();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal("reveal ", m_Page.inputCommand!.Text);
        Assert.True(m_Page.inputCommand.IsFocused);
    }

    [Fact]
    public void ALogOperationActsOnTheEntryShownWhenItIsClicked()
    {
        PlatformLog.Info("one");
        PlatformLog.Error("two");
        m_Host.Step();
        var entries = List.Items.Cast<LogEntry>().ToArray();
        m_Page.ShowLogEntry(entries[0]);
        var info = m_Page.logInfo!;
        Assert.Equal("[Info] : one\n    ", info.text!.Text);

        var got = new List<string>();
        // The operation is added while the panel is open and gets its button at once.
        m_Console.AddLogOperation("Copy", e => got.Add(e.logString));
        Assert.Equal(1, info.buttons!.ChildCount);
        var button = info.buttons.GetChild(0).SceneObject;
        Assert.Equal("Copy", button.GetComponentInChildren<UILabel>()!.Text);
        // The button was made while "one" was shown. It must pass on "two", so the entry has to be
        // read at the click and not stored with the button.
        m_Page.ShowLogEntry(entries[1]);
        button.GetComponent<UIButton>()!.OnClick.Invoke();
        Assert.Equal(["two"], got);
        info.OnClickCollider();
        Assert.False(info.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MinimisingShowsTheChosenAlternativeOnly()
    {
        var alternatives = Enumerable.Range(0, 3).Select(i => new SceneObject("alt" + i)).ToArray();
        m_Window.minimizeObjects = alternatives;
        // The type is an index into the alternatives: 1 turns on the second of three and turns the
        // others off.
        m_Console.MinimizeType = 1;
        m_Console.Minimize();
        Assert.True(m_Window.minimize!.ActiveSelf);
        Assert.False(m_Window.maximize!.ActiveSelf);
        Assert.Equal([false, true, false], alternatives.Select(a => a.ActiveSelf));

        // Index 5 lies outside the three alternatives; this is allowed and leaves them all
        // inactive.
        m_Console.MinimizeType = 5;
        m_Window.OnClickMinimize();
        Assert.All(alternatives, a => Assert.False(a.ActiveSelf));
        m_Console.Maximize();
        Assert.Equal((false, true), (m_Window.minimize.ActiveSelf, m_Window.maximize.ActiveSelf));
    }

    [Fact]
    public void HidingTheTabStripSlidesItAway()
    {
        // Hiding moves the strip 160 to the left, its own width in the layout, and the content's
        // left edge goes from 160 to 0 to fill the gap.
        m_Window.OnClickShowHide();
        Assert.Equal(new Vector2(-160, 0), m_Window.tabs!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, m_Window.items!.OffsetMin);
        Assert.Equal("▷", m_Window.hideText!.Text);
        m_Console.SetTabVisiable(true);
        Assert.Equal(Vector2.Zero, m_Window.tabs.AnchoredPosition);
        Assert.Equal(new Vector2(160, 0), m_Window.items.OffsetMin);
        Assert.Equal("◁", m_Window.hideText.Text);
    }

    [Fact]
    public void TheCloseButtonHidesTheWindow()
    {
        var close = m_Window.tabs!.Find("Close")!;
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)close).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their midpoint is the button's centre. Clicking at that
        // pixel tests the hit as well as the handler.
        Click(UIGeometry.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2));
        Assert.False(m_Console.IsShow());
    }

    [Fact]
    public void F1OpensAndClosesTheWindow()
    {
        // The hotkey sits on an object of its own, so it still receives F1 while the window is
        // hidden.
        new SceneObject("hotkey").AddComponent<OrvexDebuggerHotkey>();
        m_Console.Hide();
        Tap(Key.F1);
        Assert.True(m_Console.IsShow());
        Tap(Key.F1);
        Assert.False(m_Console.IsShow());
    }
}
