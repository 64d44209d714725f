/*
 * Binds script tables to a panel through ScriptUtil.AddComponent and checks what the binding wires
 * up and how it ends. The constructor starts a stage with a UI, builds a panel with a title and an
 * image named Ok, and hands the panel to the scripts as the global panelObject. Tests then run
 * script text that binds a table, drive the stage with clicks, steps or messages, and read the
 * outcome from script globals, mainly the arrays clicked and log. The click sound settings are
 * static state, which is why the constructor sets them for each test.
 */
using System.Numerics;
using Orvex.Runtime;
using Platform;
using Platform.Audio;
using Platform.UI;
using TestPeers;

namespace Orvex.Client.Tests.Host;

/// <summary>Script tables bound to scene objects: members, buttons and clicks, hooks, events, lookups and disposal.</summary>
[Collection("Statics")]
public sealed class ScriptComponentTests : IDisposable
{
    private readonly HostStage m_Stage = new HostStage().WithUI();
    private readonly SceneObject m_Panel;

    public ScriptComponentTests()
    {
        // The start has to come first: the canvas and the script globals used below belong to the
        // running stage.
        m_Stage.Start();
        m_Panel = UIFactory.Image("Panel", m_Stage.Canvas!.Transform, Vector2.Zero, new Vector2(600, 600), Color.White).SceneObject;
        UIFactory.Label("Title", m_Panel.Transform, new Vector2(0, 200), new Vector2(400, 80), "Hello");
        // Ok sits in the middle of the panel, where a click at HostStage.Centre lands. It reaches
        // 50 units up and the title begins at 200 - 40 = 160, so the two do not overlap.
        UIFactory.Image("Ok", m_Panel.Transform, Vector2.Zero, new Vector2(200, 100), Color.Grey);
        ScriptUtil.DefaultClickSound = AudioClip.FromBytes("click", SoundFiles.Wav(0.05));
        // Scripts can turn this static flag off, so each test starts with it on.
        ScriptUtil.PlaySoundUpdate = true;
        Global("panelObject", ScriptValue.CreateValue(m_Panel));
        // Tests compare these two arrays as text, so both the entries and their order count.
        m_Stage.Run("ScriptUtil = importType(\"ScriptUtil\")\nclicked = []\nlog = []");
    }

    public void Dispose()
    {
        ScriptUtil.DefaultClickSound = null;
        m_Stage.Dispose();
    }

    private static void Global(string name, ScriptValue value) => HostStage.Scripts.Script!.SetGlobal(name, value);

    private static ScriptValue Global(string name) => HostStage.Scripts.Script!.GetGlobal(name);

    /// <summary>
    /// Null until a click has been registered on Ok, since the image is created without a button;
    /// two tests rely on that.
    /// </summary>
    private UIButton OkButton => m_Panel.Transform.Find("Ok")!.SceneObject.GetComponent<UIButton>()!;

    /// <summary>
    /// Counts the starts of the clip named "click" so far, whether or not they still play.
    /// </summary>
    private static int ClickSounds => HostStage.Sounds.Started.Count(v => v.Clip == "click");

    [Fact]
    public void BindingFillsTheTableWiresItsButtonsAndCallsAwake()
    {
        // Only the first of the four button entries can lead to a call: count is a number and not
        // a function, 5 is no map, and the last entry has no Path. The lost object has a path that
        // matches nothing and must come out as null without stopping the binding.
        m_Stage.Run("""
            panel = {
                Objects = {
                    title = { Path = "Title", Component = importType("Platform.UI.UILabel") },
                    ok = { Path = "Ok" },
                    lost = { Path = "Missing" },
                },
                Buttons = [ { Click = "OnOk", Path = "Ok" }, { Click = "count", Path = "Ok" }, 5, { Click = "OnOk" } ],
                count = 3,
                Awake = function() { log.add("awake " + this.gameObject.Name + " " + this.title.Text + " " + (this.transform != null)) },
                OnOk = function() { clicked.add(this == panel) },
            }
            result = ScriptUtil.AddComponent(panelObject, panel)
            """);
        Assert.Equal("[\"awake Panel Hello true\"]", Global("log").ToString());
        // AddComponent hands back the very table it was given, not a copy.
        Assert.Same(Global("panel").scriptValue, Global("result").scriptValue);
        var panel = Global("panel");
        Assert.Same(m_Panel.Transform.Find("Ok")!.SceneObject, panel.GetValue("ok").Value);
        Assert.True(panel.GetValue("lost").IsNull);
        // The descriptions are gone after binding; what they produced stays.
        Assert.True(panel.GetValue("Objects").IsNull);
        Assert.True(panel.GetValue("Buttons").IsNull);
        // No per-frame function, no hook component.
        Assert.Single(m_Panel.GetComponents(typeof(ScriptComponentBase)));

        // The handler records whether its "this" is the bound table, so one true means one call,
        // made on that table.
        m_Stage.Click(HostStage.Centre);
        Assert.Equal("[true]", Global("clicked").ToString());
        Assert.Equal(1, ClickSounds);
    }

    /// <summary>
    /// Each row gives the button entries, the calls heard in order and the number of click sounds.
    /// Keep counts only when it is the boolean true, so Keep = 1 still drops the earlier listener.
    /// In the last row the first entry drops the earlier listener and the second joins the first,
    /// giving two calls but one sound.
    /// </summary>
    [Theory]
    [InlineData("{ Click = \"OnOk\", Path = \"Ok\" }", "[\"table\"]", 1)]
    [InlineData("{ Click = \"OnOk\", Path = \"Ok\", Keep = true }", "[\"earlier\",\"table\"]", 1)]
    [InlineData("{ Click = \"OnOk\", Path = \"Ok\", Keep = 1 }", "[\"table\"]", 1)]
    [InlineData("{ Click = \"OnOk\", Path = \"Ok\", Mute = true }", "[\"table\"]", 0)]
    [InlineData("{ Click = \"OnOk\", Path = \"Ok\" }, { Click = \"OnOk\", Path = \"Ok\", Keep = true }", "[\"table\",\"table\"]", 1)]
    public void ButtonEntriesKeepOrDropEarlierListenersAndPlayTheSoundOnce(string buttons, string heard, int sounds)
    {
        // This listener is registered before the binding, so its presence or absence in the heard
        // list tells whether the table's entry joined or replaced it.
        ScriptUtil.RegisterOnClick(m_Panel.Transform.Find("Ok")!.SceneObject, () => m_Stage.Run("clicked.add(\"earlier\")"), true, true);
        m_Stage.Run("ScriptUtil.AddComponent(panelObject, { Buttons = [" + buttons + "], OnOk = function() { clicked.add(\"table\") } })");
        m_Stage.Click(HostStage.Centre);
        Assert.Equal(heard, Global("clicked").ToString());
        Assert.Equal(sounds, ClickSounds);
    }

    [Fact]
    public void ScriptsSilenceTheClickSoundForTheRestOfTheFrameOnly()
    {
        // The handler turns the sound off during the click itself, and that very click is already
        // silent, so the flag is read after the handler has run. Nothing here turns it on again,
        // yet the second click sounds.
        m_Stage.Run("quiet = true\nScriptUtil.AddComponent(panelObject, { Buttons = [{ Click = \"OnOk\", Path = \"Ok\" }], OnOk = function() { if (quiet) { ScriptUtil.PlaySoundUpdate = false } } })");
        m_Stage.Click(HostStage.Centre);
        Assert.Equal(0, ClickSounds);
        m_Stage.Run("quiet = false");
        m_Stage.Click(HostStage.Centre);
        Assert.Equal(1, ClickSounds);
    }

    [Fact]
    public void AFailingClickEndsThatClickWithoutItsSound()
    {
        var errors = new List<string>();
        App.LogMessageReceived += (message, _, kind) => { if (kind == LogKind.Exception) errors.Add(message); };
        m_Stage.Run("ScriptUtil.AddComponent(panelObject, { Buttons = [{ Click = \"OnOk\", Path = \"Ok\" }], OnOk = function() { throw \"broken button\" } })");
        // The exception is logged instead of reaching the test, and it keeps the click from
        // getting as far as its sound.
        m_Stage.Click(HostStage.Centre);
        Assert.Contains(errors, e => e.Contains("broken button", StringComparison.Ordinal));
        Assert.Equal(0, ClickSounds);
    }

    [Fact]
    public void RegisteringAClickWithoutAnActionIsLoggedAndANewButtonStaysOpaqueWhenDisabled()
    {
        var ok = m_Panel.Transform.Find("Ok")!.SceneObject;
        // Without a callback the object's full path is logged and no button is added to it.
        ScriptUtil.RegisterOnClick(ok, null, true, false);
        Assert.Equal(["注册点击事件错误,回调为空 : Canvas/Panel/Ok"], m_Stage.Errors);
        Assert.Null(ok.GetComponent<UIButton>());
        // A null object has to be accepted without an exception.
        ScriptUtil.RegisterOnClick(null, () => { }, true, false);
        // Here the target is a Transform instead of a SceneObject, and the last argument is a map
        // instead of a boolean; both are accepted. This one registration leaves two listeners on
        // the new button.
        m_Stage.Run("ScriptUtil.RegisterOnClick(panelObject.Transform.Find(\"Ok\"), function() { clicked.add(1) }, true, {})");
        Assert.Equal(1f, OkButton.Colors.Disabled.A);
        Assert.Equal(2, OkButton.OnClick.ListenerCount);
    }

    [Fact]
    public void PerFrameHooksExistOnlyForFunctionsTheTableHadWhenBound()
    {
        // TimeUpdate follows scaled time, so the static scale is fixed before anything is counted.
        Timing.TimeScale = 1f;
        // The table plain gets its Update only after it was bound, so it must add nothing: if it
        // were called too, the update count would be 24 after 12 frames instead of 12.
        m_Stage.Run("""
            ticks = { update = 0, late = 0, frame = 0, time = 0 }
            plain = {}
            ScriptUtil.AddComponent(panelObject, plain, "plain")
            plain.Update = function() { ticks.update += 1 }
            hooked = {
                Update = function() { ticks.update += 1 },
                LateUpdate = function() { ticks.late += 1 },
                FrameUpdate = function() { ticks.frame += 1 },
                FrameUpdateValue = 2,
                TimeUpdate = function() { ticks.time += 1 },
                TimeUpdateValue = 0.05,
            }
            ScriptUtil.AddComponent(panelObject, hooked, "hooked")
            """);
        // The two bound tables come first in binding order, followed by the four hooks of the
        // second one.
        var hooks = m_Panel.GetComponents(typeof(ScriptComponentBase)).Select(c => c.GetType().Name);
        Assert.Equal(["ScriptComponent", "ScriptComponent", "ScriptComponentUpdate", "ScriptComponentLateUpdate", "ScriptComponentFrameUpdate", "ScriptComponentTimeUpdate"], hooks);
        // The frame hook with value 2 runs on frames whose number divides by 2. The expected count
        // is therefore taken from the real frame numbers, starting with the next one; 12 frames in
        // a row hold 6 such frames.
        int first = Timing.FrameCount + 1;
        m_Stage.Step(12);
        var ticks = Global("ticks");
        Assert.Equal(12.0, ticks.GetValue("update").ToDouble());
        Assert.Equal(12.0, ticks.GetValue("late").ToDouble());
        Assert.Equal(Enumerable.Range(first, 12).Count(f => f % 2 == 0), (int)ticks.GetValue("frame").ToDouble());
        // 12 frames of 1/60 s: more than 0.05 s passes three times.
        Assert.Equal(3.0, ticks.GetValue("time").ToDouble());

        // With the scale at zero no scaled time passes, so ten more frames leave the count at 3.
        // The scale is static and is put back at the end.
        Timing.TimeScale = 0f;
        m_Stage.Step(10);
        Assert.Equal(3.0, ticks.GetValue("time").ToDouble());
        Timing.TimeScale = 1f;
    }

    [Fact]
    public void LifecycleEventsReachTheTableOnlyAfterBindingAndOnlyWhileScriptsRun()
    {
        // The panel is already active when the table is bound, so no "enable" is logged for that;
        // the first entry comes from the SetActive(false) below.
        m_Stage.Run("""
            function note(name) { return function() { log.add(name) } }
            ScriptUtil.AddComponent(panelObject, { OnEnable = note("enable"), OnDisable = note("disable"), OnSpawn = note("spawn"),
                OnDespawn = note("despawn"), OnDestroy = note("destroy"), Said = function(what) { log.add("said " + what) } })
            """);
        m_Panel.SetActive(false);
        m_Panel.SetActive(true);
        m_Panel.SendMessage("OnSpawn");
        m_Panel.SendMessage("OnDespawn");
        // OnCall takes a map naming the function and its argument; CallScript reaches the same
        // function directly.
        var message = (ScriptMap)m_Stage.Run("return { Func = \"Said\", Args = \"hi\" }").scriptValue;
        m_Panel.SendMessage("OnCall", message);
        m_Panel.CallScript("Said", "again");
        Assert.Equal("[\"disable\",\"enable\",\"spawn\",\"despawn\",\"said hi\",\"said again\"]", Global("log").ToString());

        // Once the scripts have quit, destroying the panel must not call OnDestroy, so the log
        // stays at its six entries.
        HostStage.Scripts.OnQuit();
        PlatformObject.DestroyImmediate(m_Panel);
        Assert.Equal(6, Global("log").Get<ScriptArray>()!.Count());
    }

    [Fact]
    public void AComponentBoundOnAnInactiveObjectIsDisposedWhenTheObjectDiesUnactivated()
    {
        // Both objects are inactive when bound, one to stay so and the other to be activated. The
        // last argument asks for the table to be cleared when the component is destroyed.
        m_Stage.Run("""
            hidden = importType("Platform.SceneObject")("Hidden")
            hidden.SetActive(false)
            ScriptUtil.AddComponent(hidden, { OnDestroy = function() { log.add("destroyed") } }, "", true)
            shown = importType("Platform.SceneObject")("Shown")
            shown.SetActive(false)
            shownTable = { OnDestroy = function() { log.add("shown destroyed") }, keep = 1 }
            ScriptUtil.AddComponent(shown, shownTable, "", true)
            """);
        // Components bound on inactive objects are held in this list, which notices the death of
        // an object that was never activated.
        Assert.Equal(2, DestroyListenerManager.Instance.objects.Count);
        var shown = (SceneObject)Global("shown").Value!;
        // Activation takes the object off the list, leaving only the hidden one.
        shown.SetActive(true);
        Assert.Single(DestroyListenerManager.Instance.objects);

        PlatformObject.Destroy((SceneObject)Global("hidden").Value!);
        PlatformObject.Destroy(shown);
        // The activated object reports its destruction in this step; the hidden one is found dead
        // by the list only in the next, which fixes the order in the log.
        m_Stage.Step();
        Assert.Equal("[\"shown destroyed\"]", Global("log").ToString());
        m_Stage.Step();
        Assert.Equal("[\"shown destroyed\",\"destroyed\"]", Global("log").ToString());
        Assert.Empty(DestroyListenerManager.Instance.objects);
        // With clearOnDestroy the table's own members go at the next looper update.
        m_Stage.Step();
        Assert.True(Global("shownTable").GetValue("keep").IsNull);
    }

    [Fact]
    public void ComponentsAreFoundAndRemovedByTheirNames()
    {
        // A lookup without a name gives the component bound first, and one for an unknown name or
        // a null object gives null. GetOrAddComponent returns the existing "b" and leaves its new
        // table unbound; binding a null table gives null.
        m_Stage.Run("""
            a = { Update = function() { } }
            b = { }
            ScriptUtil.AddComponent(panelObject, a, "a")
            ScriptUtil.AddComponent(panelObject, b, "b")
            found = [ScriptUtil.GetComponent(panelObject) == a, ScriptUtil.GetComponent(panelObject, "b") == b,
                ScriptUtil.GetComponent(panelObject, "c") == null, ScriptUtil.GetComponent(null) == null,
                ScriptUtil.GetOrAddComponent(panelObject, {}, "b") == b, ScriptUtil.AddComponent(panelObject, null) == null]
            """);
        Assert.Equal("[true,true,true,true,true,true]", Global("found").ToString());
        m_Stage.Run("c = {}\nScriptUtil.GetOrAddComponent(panelObject, c, \"c\")");
        // Four components: the tables a, b and c, and the per-frame hook that a has for its
        // Update.
        Assert.Equal(4, m_Panel.GetComponents(typeof(ScriptComponentBase)).Length);

        m_Stage.Run("ScriptUtil.DelComponent(panelObject, \"a\")");
        // The removed components are gone after this step. Deleting "a" takes its hook along, so
        // only b and c remain.
        m_Stage.Step();
        Assert.Equal(["b", "c"], m_Panel.GetComponents(typeof(ScriptComponentBase)).Select(c => ((ScriptComponentBase)c).Name));
        // Without a name the first remaining component goes, here b.
        m_Stage.Run("ScriptUtil.DelComponent(panelObject)");
        m_Stage.Step();
        Assert.Equal("c", ((ScriptComponentBase)Assert.Single(m_Panel.GetComponents(typeof(ScriptComponentBase)))).Name);
    }

    [Fact]
    public void FailuresOfTableFunctionsAreLoggedAndTheComponentGoesOn()
    {
        m_Stage.Run("ScriptUtil.AddComponent(panelObject, { Update = function() { ticks = (ticks == null ? 0 : ticks) + 1\nthrow \"tick\" } })");
        // The function throws in each of the three frames but counts first, so three ticks and
        // three errors show that a failure does not switch the component off.
        m_Stage.Step(3);
        Assert.Equal(3.0, Global("ticks").ToDouble());
        Assert.Equal(3, m_Stage.Errors.Length);
        Assert.StartsWith("ScriptComponent.Call is error func:Update  ", m_Stage.Errors[0]);
    }

    [Fact]
    public void AnObjectsEntryThatIsNoMapFailsTheBindingPartWay()
    {
        // Entry b is a number, and reading its Component fails. Objects are bound before buttons
        // and Awake, so the exception leaves Ok without a button and Awake uncalled, and it
        // reaches the caller instead of being logged.
        var error = Assert.ThrowsAny<Exception>(() => m_Stage.Run(
            "t = { Objects = { a = { Path = \"Ok\" }, b = 5 }, Buttons = [{ Click = \"OnOk\", Path = \"Ok\" }], OnOk = function() { }, Awake = function() { awake = true } }\nScriptUtil.AddComponent(panelObject, t)"));
        Assert.Contains("不支持获取变量 String : [Component]", error.Message);
        Assert.True(Global("awake").IsNull);
        Assert.Null(OkButton);
    }
}
