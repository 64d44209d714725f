using Commons.Util;
using Platform;
using Platform.Device;

namespace Orvex.Client.Tests.Host;

/// <summary>The plug-in facade, its alert replies, typed Java access and vibration, against the desktop stand-ins.</summary>
[Collection("Statics")]
public sealed class AndroidBridgeTests : IDisposable
{
    private readonly HostStage m_Stage = new();
    private readonly List<string> m_EngineLog = [];

    public AndroidBridgeTests()
    {
        // Collects the engine's log texts, because a failure during a delivered reply shows up
        // there and not as an exception in the test.
        App.LogMessageReceived += (message, _, _) => m_EngineLog.Add(message);
        // The table is static, so it is emptied before and after each test; a left-over entry
        // would break the checks that it is empty.
        OrvexPluginUtilNotify.AlertActions.Clear();
    }

    public void Dispose()
    {
        OrvexPluginUtilNotify.AlertActions.Clear();
        m_Stage.Dispose();
    }

    [Fact]
    public void AnAlertsReplyRunsTheTappedChoiceOnceAndForgetsTheAlert()
    {
        var ran = new List<string>();
        // After title, message and cancel action come three pairs of label and action; a pair of
        // nulls leaves that button out.
        OrvexPluginUtil.Alert("Storage", "Allow?", null, "Yes", () => ran.Add("1"), "Later", () => ran.Add("2"), null, null);
        var alert = Assert.Single(AndroidStandIn.Alerts);
        Assert.False(alert.Cancelable); // no cancel action
        Assert.Equal(("Storage", "Yes", "Later", (string?)null), (alert.Title, alert.Button1, alert.Button2, alert.Button3));
        Assert.Equal(36, alert.Id.Length);
        Assert.NotNull(Scenes.Find(OrvexPluginUtilNotify.ObjectName));

        // The reply is only queued here and takes effect in the next Step, so the checks must come
        // after it.
        AndroidStandIn.AnswerAlert(alert.Id, 2);
        m_Stage.Step();
        Assert.Equal(["2"], ran);
        Assert.Empty(OrvexPluginUtilNotify.AlertActions);

        AndroidStandIn.AnswerAlert(alert.Id, 2); // the entry is gone: the delivery reports the failure
        m_Stage.Step();
        Assert.Equal(["2"], ran);
        Assert.Contains(m_EngineLog, l => l.Contains(alert.Id, StringComparison.Ordinal));
    }

    [Fact]
    public void ARepliesWithoutAnActionOrInABadFormAreHandledAsThePlugInSays()
    {
        // The receiving object may not exist yet. It does after the first Alert, which is why the
        // lookup is repeated below when this one finds nothing.
        var notify = Scenes.Find(OrvexPluginUtilNotify.ObjectName)?.GetComponent<OrvexPluginUtilNotify>();
        OrvexPluginUtil.Alert("t", "m", () => { }, "only", null, null, null, null, null);
        var alert = Assert.Single(AndroidStandIn.Alerts);
        Assert.True(alert.Cancelable);
        notify ??= Scenes.Find(OrvexPluginUtilNotify.ObjectName)!.GetComponent<OrvexPluginUtilNotify>()!;

        // A reply has the form "number:id". Without the colon, or with a number that does not
        // parse, it fails before the table is touched.
        Assert.Throws<FormatException>(() => notify.OnAlertClick("1" + alert.Id));
        Assert.Throws<FormatException>(() => notify.OnAlertClick("x:" + alert.Id));
        Assert.True(OrvexPluginUtilNotify.AlertActions.ContainsKey(alert.Id)); // failed before anything was removed
        // There is no seventh choice. The entry is taken out before the choice is looked up, so
        // the alert is forgotten although the call throws.
        Assert.Throws<IndexOutOfRangeException>(() => notify.OnAlertClick("7:" + alert.Id));
        Assert.Empty(OrvexPluginUtilNotify.AlertActions); // removed all the same

        OrvexPluginUtil.Alert("t", "m", null, "b1", null, null, null, null, null);
        // Alerts still lists the first alert as well, so the newest is taken from the end.
        notify.OnAlertClick("1:" + AndroidStandIn.Alerts[^1].Id); // a null action runs nothing
        Assert.Empty(OrvexPluginUtilNotify.AlertActions);
    }

    [Fact]
    public void ThePlugInAnswersDeviceQuestionsAndFixedValues()
    {
        Assert.Equal("Orvex", OrvexPluginUtil.GetManufacturer());
        Assert.Equal(34f, OrvexPluginUtil.GetSDKVersion());
        Assert.Equal(App.Identifier, OrvexPluginUtil.GetPackageName());
        Assert.Equal("1", OrvexPluginUtil.GetVersionNumber());
        Assert.Equal(Path.Combine(App.DataPath, "obb"), OrvexPluginUtil.getObbDir());
        Assert.Equal("android", OrvexPluginUtil.GetSystemOS());
        Assert.Equal("", OrvexPluginUtil.GetUserSettingString("k", "default"));
        Assert.True(OrvexPluginUtil.GetUserSettingBool("k", true));
        Assert.False(OrvexPluginUtil.InstallNewApk("/tmp/new.apk"));
        OrvexPluginUtil.OpenSetting();
        OrvexPluginUtil.RequestPermission("a;b");
        // Records that start with "Install" are left out, so the comparison covers just the two
        // calls above.
        Assert.Equal(["OpenSetting", "RequestPermission a;b"], AndroidStandIn.Record.Where(r => !r.StartsWith("Install", StringComparison.Ordinal)));

        // Taken before the two queries, so that an equal count afterwards shows that neither
        // answer, true or false, leaves a Java handle behind.
        int handles = JavaBridge.LiveHandles;
        Assert.True(OrvexPluginUtil.areNotificationsEnabled());
        AndroidStandIn.NotificationsEnabled = false;
        Assert.False(OrvexPluginUtil.areNotificationsEnabled());
        Assert.Equal(handles, JavaBridge.LiveHandles);
    }

    [Fact]
    public void ScriptsReachJavaThroughTypedCallsAndFieldsAndVibrate()
    {
        using var process = AndroidUtil.NewJavaClass("android.os.Process");
        Assert.Equal(Environment.ProcessId, AndroidUtil.CallStaticInt(process, "myPid", []));
        using var rect = AndroidUtil.NewJavaObject("android.graphics.Rect", []);
        AndroidUtil.SetInt(rect, "bottom", 50);
        Assert.Equal(50, AndroidUtil.CallInt(rect, "bottom"));          // two arguments: the field
        Assert.Equal(50, AndroidUtil.CallInt(rect, "height", []));      // three: the method
        // The type asked for must fit the Java member: "height" gives an int, so reading it as a
        // string throws. A missing field throws too and does not fall back to false.
        Assert.Throws<JavaException>(() => AndroidUtil.CallString(rect, "height", []));
        Assert.Throws<JavaException>(() => AndroidUtil.GetBool(rect, "missing"));
        using var intent = AndroidUtil.NewJavaClass("android.content.Intent");
        Assert.Equal("android.intent.action.MAIN", AndroidUtil.CallStaticString(intent, "ACTION_MAIN"));

        NativeVibrate.Instance.CustomVibrate(1, 250, 128);
        Assert.Equal((1, 250), (Vibration.Count, Vibration.LastMilliseconds));
        EngineUtil.Vibrate();
        Vibration.IsSupported = false;
        EngineUtil.Vibrate();
        // One vibration from CustomVibrate and one from the first EngineUtil.Vibrate; the call
        // made while vibration is unsupported does nothing.
        Assert.Equal(2, Vibration.Count);
    }

    [Fact]
    public void AndroidActionsGoThroughTheActivityAndReleaseEveryHandle()
    {
        // The baseline has to be taken before the first keyboard query, since that is when the
        // lasting objects are created.
        int handles = JavaBridge.LiveHandles;
        AndroidStandIn.KeyboardHeight = 420;
        Assert.Equal(420, EngineUtil.GetKeyboardHeight(false));
        Assert.Equal(420, EngineUtil.GetKeyboardHeight(true)); // the input field's window reports no height here
        AndroidStandIn.KeyboardHeight = 0;
        Assert.Equal(0, EngineUtil.GetKeyboardHeight(false));
        int cached = JavaBridge.LiveHandles - handles; // the player object and the rectangle stay for the process
        Assert.Equal(2, cached);

        EngineUtil.BackHome();
        Assert.True(App.IsPaused);
        EngineUtil.RestartGame();
        // The order matters: the new start is requested before the old activity finishes and the
        // process is killed. The kill is only recorded here, so the test process lives on.
        Assert.Equal(["startActivity home", "startActivity " + App.Identifier + " flags 0x14008000", "finish", "killProcess " + Environment.ProcessId], AndroidStandIn.Record);
        Assert.True(App.IsQuitRequested);
        // Going home and restarting may add nothing beyond the two cached handles.
        Assert.Equal(handles + cached, JavaBridge.LiveHandles);
    }

    [Fact]
    public void RotationIsLockedToTheCurrentLandscapeSideOnly()
    {
        // In portrait there is no current landscape side to lock to, so both stay allowed.
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        EngineUtil.SetScreenRotatable(false);
        Assert.True(Screen.AutorotateToLandscapeLeft && Screen.AutorotateToLandscapeRight);
        // Now the screen is held landscape right, so locking switches off the left side and leaves
        // the right one on.
        Screen.SetProfile(ScreenProfile.Of(1280, 720) with { Orientation = ScreenOrientation.LandscapeRight });
        EngineUtil.SetScreenRotatable(false);
        Assert.False(Screen.AutorotateToLandscapeLeft);
        Assert.True(Screen.AutorotateToLandscapeRight);
        EngineUtil.SetScreenRotatable(true);
        Assert.True(Screen.AutorotateToLandscapeLeft);
    }
}
