/*
 * Checks deep links that carry a signature bound to the hour, and the options CheatKeyManager adds
 * to the debug console. A link names a command and ends in a signature; a valid one opens the
 * console and is logged with the signature masked. LaunchStage starts the client without a screen
 * and gives access to its log lines. The options write their choices into the stored
 * configuration, where the tests read them back.
 */
using Orvex.Config;
using Orvex.Debugger;
using Platform;

namespace Orvex.Client.Tests.Host;

/// <summary>Signed deep links and the debug options, with the client launched headless.</summary>
[Collection("Statics")]
public sealed class CheatKeyManagerTests
{
    private static string Link(string commands, long hour) => "orvexgame://" + commands + ";" + CheatKeyManager.Signature(hour);

    [Fact]
    public void ASignedLinkOpensTheConsoleAndIsLoggedMasked()
    {
        var link = Link("opengm", CheatKeyManager.CurrentHour);
        using var launch = new LaunchStage().Launch();
        Assert.False(OrvexDebugger.Instance.IsShow());
        App.OpenDeepLink(link);
        Assert.True(OrvexDebugger.Instance.IsShow());
        // The signature is the part after the last semicolon; it is cut out here to prove that it
        // does not appear anywhere in the log.
        var signature = link[(link.LastIndexOf(';') + 1)..];
        Assert.Single(launch.Lines("启动参数 : orvexgame://opengm;********"));
        Assert.Single(launch.Lines("触发命令 : opengm"));
        Assert.DoesNotContain(signature, launch.LogText);
        Assert.Equal(32, signature.Length);
        Assert.Equal(signature, signature.ToLowerInvariant());
    }

    /// <summary>
    /// There are three outcomes: the console opens, a well-formed link with a wrong signature is
    /// refused with one log line, or a malformed link is dropped in silence.
    /// </summary>
    [Theory]
    [InlineData("orvexgame://opengm;{prev}", false, 1)]      // made in the hour before: refused
    [InlineData("orvexgame://opengm;{now}?from=mail", true, 0)] // a query after the last field is cut off
    [InlineData("orvexgame://opengm;ignored;{now}", true, 0)]   // middle fields are ignored
    [InlineData("orvexgame://opengm;{NOW}", false, 1)]          // the comparison minds the case
    [InlineData("orvexgame://opengm", false, 0)]                // malformed links are ignored without a line
    [InlineData("opengm;{now}", false, 0)]
    [InlineData("orvexgame://", false, 0)]
    public void OnlyALinkWithThisHoursSignatureCounts(string template, bool opens, int wrongLines)
    {
        // Read once, so that each placeholder is filled relative to the same hour.
        long hour = CheatKeyManager.CurrentHour;
        // Replace minds the case, so "{now}" and "{NOW}" are separate placeholders.
        var link = template.Replace("{now}", CheatKeyManager.Signature(hour)).Replace("{prev}", CheatKeyManager.Signature(hour - 1))
            .Replace("{NOW}", CheatKeyManager.Signature(hour).ToUpperInvariant());
        using var launch = new LaunchStage().Launch();
        App.OpenDeepLink(link);
        Assert.Equal(opens, OrvexDebugger.Instance.IsShow());
        Assert.Equal(wrongLines, launch.Lines("签名错误 : ").Length);
    }

    [Fact]
    public void TheSigningPrefixIsABuildSettingWithItsDefault()
    {
        LaunchStage.Configure("");
        var byDefault = CheatKeyManager.Signature(42);
        // The signature is the MD5 text of the prefix followed directly by the hour in decimal,
        // here the prefix and "42".
        Assert.Equal(FileUtil.GetMD5FromString(CheatKeyManager.DefaultSignPrefix + "42"), byDefault);
        LaunchStage.Configure("DeepLinkSignPrefix=Other123");
        try
        {
            Assert.Equal(FileUtil.GetMD5FromString("Other123" + "42"), CheatKeyManager.Signature(42));
        }
        finally
        {
            // The setting outlives the test, so the default must come back even when the check
            // fails, or later links would be signed with the other prefix.
            LaunchStage.Configure("");
        }
    }

    [Fact]
    public void TheLaunchLinkIsHandledBeforeTheFirstStartWhichShutsItsConsoleAgain()
    {
        // This stage comes first because the second host below works in its folder. The using
        // declarations dispose in reverse order, so that host goes before the stage.
        using var launch = new LaunchStage();
        // The link the application is launched with: the stage's host was made without one, so a new world is.
        using var host = new HeadlessHost(dataPath: launch.Stage.Folder.Path, launchUrl: Link("opengm", CheatKeyManager.CurrentHour));
        // The main-thread helper and the logger are set up again for the new host, and this has to
        // happen before Launch.
        MainThreadUtility.Init();
        LoggerManager.Reset();
        launch.Launch();
        // The logged command proves that the link was handled, so the closed console below does
        // not mean that the link was ignored.
        Assert.Single(launch.Lines("触发命令 : opengm"));
        Assert.False(OrvexDebugger.Instance.IsShow());
    }

    [Fact]
    public void TheOptionsStoreTheirChoicesForTheScriptsAndForgetTheBuild()
    {
        using var launch = new LaunchStage(config: "DebugCDNUrl=http://cdn.test\nDebugToolsUrl=http://tools.test").Launch();
        Assert.Equal("http://cdn.test", CheatKeyManager.Instance.CDNUrl);
        Assert.Equal("http://tools.test", LoggerManager.Instance.UploadlogUrl);
        var options = OrvexDebugger.Instance.OptionEntries;
        // A dropdown is shown by its current choice, so "fast1" and "stage" are the first entries
        // of their lists.
        Assert.Equal(["UploadLog", "fast1", "快速部署", "重置快速部署", "stage", "切换Entry", "重置Entry"], options.Select(Label).ToArray());
        Assert.Equal(0, OrvexDebugger.Instance.MaxEntryNumber);
        Assert.False(OrvexDebugger.Instance.LogEnabled);

        // Choosing an environment and pressing the button are separate steps; the entry URL is
        // checked after the press. It is made from the CDN address, the chosen name "test2" and a
        // fixed file name.
        Choose(options[4], 6); // "test2"
        Choose(options[1], 2); // fast-deploy choice: no effect on the entry
        Press(options[5]);
        Assert.Equal("http://cdn.test/public/entry/test2/entry_android.json", LocalGlobalConfig.GetString(CheatKeyManager.CONFIG_CUSTOM_ENTRY_URL));
        Assert.False(GlobalConfig.HasKey(Game.CACHE_VERSION_KEY));
        Press(options[2]);
        // Indices count from zero, so the choice 2 made above is stored as "fast3".
        Assert.Equal("fast3", LocalGlobalConfig.GetString(CheatKeyManager.CONFIG_FAST_BLUEPRINTS));

        // The key is put back so that its removal by the reset buttons can be seen.
        GlobalConfig.SetString(Game.CACHE_VERSION_KEY, LaunchStage.BuildId);
        Press(options[3]);
        Press(options[6]);
        Assert.False(LocalGlobalConfig.HasKey(CheatKeyManager.CONFIG_FAST_BLUEPRINTS));
        Assert.False(LocalGlobalConfig.HasKey(CheatKeyManager.CONFIG_CUSTOM_ENTRY_URL));
        Assert.False(GlobalConfig.HasKey(Game.CACHE_VERSION_KEY));

        // Entering sets the options up again, back at the first choice of each list.
        Game.EnterGame();
        // Still 7 and not 14: setting up again replaces the entries and does not append to them.
        Assert.Equal(7, OrvexDebugger.Instance.OptionEntries.Count);
        Assert.Equal(0, CheatKeyManager.Instance.EnvironmentIndex);
    }

    /// <summary>
    /// A button gives its fixed label and a dropdown the option at its current index; another kind
    /// of value gives an empty text, which makes a list comparison fail instead of throwing.
    /// </summary>
    private static string Label(OptionEntry entry) => entry.value switch
    {
        OptionValueButton button => button.label,
        OptionValueDropdown dropdown => dropdown.options![dropdown.value],
        _ => "",
    };

    /// <summary>
    /// Calls the dropdown's action directly, as a selection would. An entry of another kind fails
    /// in the cast, so a change in the order of the options shows up at once.
    /// </summary>
    private static void Choose(OptionEntry entry, int index) => ((OptionValueDropdown)entry.value!).action!(index);

    private static void Press(OptionEntry entry) => ((OptionValueButton)entry.value!).action!();
}
