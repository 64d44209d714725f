/*
 * Tests the services around an app: stored preferences, data folders, links, quitting, built-in
 * resources, input and the check before recursive deletes. They are static, so each test makes its
 * own HeadlessHost and disposes it afterwards. The preference tests use App.Configure as a
 * restart: it drops what is loaded, and the next Prefs call reads the file again. A test that
 * plants a file must therefore write it, call Configure and then use Prefs, in that order.
 */
using Platform;

namespace Orvex.Platform.Tests.Core;

public sealed class AppTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void PrefsRoundTripThroughTheFile()
    {
        Prefs.SetInt("n", 7);
        Prefs.SetFloat("f", 1.5f);
        Prefs.SetString("s", "中文 \"quoted\"");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        m_Host.Step(); // saved at the end of the frame
        Assert.True(File.Exists(Prefs.FilePath));
        // Saving goes through a temporary file beside the real one, which must be gone once the
        // save is done.
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));

        App.Configure(App.DataPath, null); // forget what is loaded, read the file again
        Assert.Equal(7, Prefs.GetInt("n"));
        Assert.Equal(1.5f, Prefs.GetFloat("f"));
        Assert.Equal("中文 \"quoted\"", Prefs.GetString("s"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(3, Prefs.GetInt("s", 3)); // another kind reads as the default
    }

    [Fact]
    public void UnsavedPrefsStayWithTheirDataFolder()
    {
        var first = App.DataPath;
        var second = Path.Combine(first, "other");
        Prefs.SetInt("n", 1);
        // Nothing was saved and no frame has ended, so it is Configure that writes the pending
        // value, into the folder it was set in and not the new one.
        App.Configure(second, null);
        Assert.False(Prefs.HasKey("n"));
        Assert.Contains("\"n\"", File.ReadAllText(Path.Combine(first, Prefs.FileName)));
        Assert.False(File.Exists(Path.Combine(second, Prefs.FileName)));
    }

    /// <summary>
    /// Returns the backups' contents, not their names, in ordinal order, so tests don't depend on
    /// how backups are named. '[' sorts before '{', which gives the order expected below.
    /// </summary>
    private static string[] PrefsBackups() =>
        Directory.GetFiles(App.DataPath, Prefs.FileName + ".*.bad").Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void UnreadablePrefsAreSetAsideNotLost()
    {
        File.WriteAllText(Prefs.FilePath, "{ not json");
        App.Configure(App.DataPath, null);
        // This first use reads the file, finds it unreadable and moves it to a backup, so the
        // store starts empty.
        Assert.False(Prefs.HasKey("x"));
        Assert.Equal(["{ not json"], PrefsBackups());
        Prefs.SetInt("x", 1);
        Prefs.Save();
        Assert.Contains("\"x\"", File.ReadAllText(Prefs.FilePath));

        // A second bad file gets a backup of its own.
        File.WriteAllText(Prefs.FilePath, "[ 1, 2");
        App.Configure(App.DataPath, null);
        Assert.False(Prefs.HasKey("x"));
        Assert.Equal(["[ 1, 2", "{ not json"], PrefsBackups());
    }

    [Fact]
    public void AnOversizedPrefsFileIsSetAsideUnread()
    {
        // One byte over the limit. The file is closed again before Prefs gets to it.
        using (var file = File.Create(Prefs.FilePath)) file.SetLength(Prefs.MaxFileBytes + 1);
        App.Configure(App.DataPath, null);
        // The file is read at the first use, and this one never into memory.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(Prefs.HasKey("x"));
        // Up to 1 MiB (1 << 20) may be allocated on this thread by the first use; loading the
        // file's contents would count towards it.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.False(File.Exists(Prefs.FilePath));
        var aside = Assert.Single(Directory.GetFiles(App.DataPath, Prefs.FileName + ".*.bad"));
        // The backup has the full length, so the file was moved aside whole, not cut.
        Assert.Equal(Prefs.MaxFileBytes + 1, new FileInfo(aside).Length);
        Prefs.SetInt("x", 1);
        Prefs.Save();
        App.Configure(App.DataPath, null);
        Assert.Equal(1, Prefs.GetInt("x"));
    }

    [Fact]
    public void DamagedPrefsFilesReadWithoutFailingAndWhatIsReadSurvivesASave()
    {
        // The value of "deep" has brackets inside a string, so damage to its quotes can turn them
        // into real nesting.
        const string stored = """{"n":{"int":7},"f":{"float":1.5},"s":{"string":"中文 \"q\""},"deep":{"string":"[[[{}]]]"}}""";
        var bytes = System.Text.Encoding.UTF8.GetBytes(stored);
        var random = new Random(1012);
        for (int round = 0; round < 400; round++)
        {
            var damaged = new List<byte>(bytes);
            // One to four edits are made, each a changed byte, a removed byte, an inserted JSON
            // punctuation mark or a cut to the end.
            for (int n = random.Next(1, 5); n > 0; n--)
            {
                int at = random.Next(damaged.Count);
                switch (random.Next(4))
                {
                    case 0: damaged[at] = (byte)random.Next(256); break;
                    case 1: damaged.RemoveAt(at); break;
                    case 2: damaged.Insert(at, (byte)"{}[]\":,"[random.Next(7)]); break;
                    default: damaged.RemoveRange(at, damaged.Count - at); break;
                }
                // A cut at 0 empties the list, and the next edit would then index into nothing;
                // one byte is put back.
                if (damaged.Count == 0) damaged.Add((byte)'{');
            }
            // Backups of earlier rounds are removed, so that Assert.Single below counts only this
            // round's.
            foreach (var bad in Directory.GetFiles(App.DataPath, Prefs.FileName + ".*.bad")) File.Delete(bad);
            File.WriteAllBytes(Prefs.FilePath, [.. damaged]);
            App.Configure(App.DataPath, null);
            // The defaults differ from the stored values, so a lost entry can be told from one
            // that was read. The same four reads are repeated after the save and must agree,
            // whatever the damage did.
            var read = (Prefs.GetInt("n", -1), Prefs.GetFloat("f", -1), Prefs.GetString("s", "?"), Prefs.HasKey("deep"));
            // Either the file was read as it is, or it was kept aside before anything replaced it.
            if (!File.Exists(Prefs.FilePath)) Assert.Single(Directory.GetFiles(App.DataPath, Prefs.FileName + ".*.bad"));
            Prefs.SetInt("round", round);
            Prefs.Save();
            App.Configure(App.DataPath, null);
            Assert.Equal(read, (Prefs.GetInt("n", -1), Prefs.GetFloat("f", -1), Prefs.GetString("s", "?"), Prefs.HasKey("deep")));
            Assert.Equal(round, Prefs.GetInt("round"));
            Prefs.DeleteAll();
            // Saved at once, because Configure writes pending changes and could otherwise replace
            // the next round's damaged file before it is read.
            Prefs.Save();
        }
    }

    [Fact]
    public void AStartRemovesTheTemporaryFileOfAKilledSave()
    {
        Prefs.SetInt("n", 1);
        Prefs.Save();
        var temp = Prefs.FilePath + ".tmp";
        File.WriteAllText(temp, "{ half writ");
        // Dated five minutes back, so this covers an old leftover only, not a temporary file
        // written just now.
        File.SetLastWriteTimeUtc(temp, DateTime.UtcNow.AddMinutes(-5));
        App.Configure(App.DataPath, null);
        Assert.Equal(1, Prefs.GetInt("n"));
        Assert.False(File.Exists(temp));
    }

    [Fact]
    public void ABadEntryCostsOnlyItself()
    {
        // Entries a and d are good. The others have an unknown kind (b), an integer beyond 32 bits
        // (c), no object around the value (e) and a fraction stored as an integer (f).
        const string stored = """{"a":{"int":1},"b":{"bogus":2},"c":{"int":5000000000},"d":{"string":"x"},"e":7,"f":{"int":1.5}}""";
        File.WriteAllText(Prefs.FilePath, stored);
        App.Configure(App.DataPath, null);
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Equal("x", Prefs.GetString("d"));
        Assert.False(Prefs.HasKey("b"));
        Assert.False(Prefs.HasKey("e"));
        Assert.False(Prefs.HasKey("f"));
        // Too large for the 32-bit reads: never answered as another number, and kept exactly.
        Assert.True(Prefs.HasKey("c"));
        Assert.Equal(-1, Prefs.GetInt("c", -1));
        // Since b, e and f were dropped, the whole original text is kept in a backup.
        Assert.Equal([stored], PrefsBackups());

        Prefs.SetInt("a", 2);
        Prefs.Save();
        Assert.Contains("5000000000", File.ReadAllText(Prefs.FilePath));
        App.Configure(App.DataPath, null);
        Assert.Equal(2, Prefs.GetInt("a"));
        // The save wrote only readable entries, c among them, so reading it again adds no second
        // backup.
        Assert.Single(PrefsBackups());
    }

    [Fact]
    public void DataFoldersLaunchUrlAndEvents()
    {
        Assert.StartsWith(App.DataPath, App.PersistentDataPath);
        Assert.True(Directory.Exists(App.InternalDataPath));
        string? link = null;
        App.DeepLinkActivated += url => link = url;
        App.OpenDeepLink("orvex://opengm;x;sig");
        // The handler has run by the time OpenDeepLink returns; no frame step is needed.
        Assert.Equal("orvex://opengm;x;sig", link);
        Assert.Equal(link, App.LaunchUrl);

        // One handler answering false is enough to hold back the quit.
        App.WantsToQuit += () => false;
        App.Quit();
        Assert.False(App.IsQuitRequested);
    }

    [Fact]
    public void BuiltinTemplatesAreBuiltOnceWithoutHooks()
    {
        int builds = 0;
        BuiltinResources.AddTemplate("ui/Thing", () =>
        {
            builds++;
            var root = new SceneObject("Thing");
            root.AddComponent<Recorder>();
            return root;
        });
        BuiltinResources.AddText("texts/hello", "你好");
        // The log is static, so it is cleared just before loading; what it holds afterwards comes
        // from LoadTemplate and Instantiate alone.
        Recorder.Log.Clear();
        var template = BuiltinResources.LoadTemplate("ui/Thing")!;
        Assert.Empty(Recorder.Log);
        var copy = PlatformObject.Instantiate(template);
        // Only the copy runs its hooks, and only the first two, since no frame is stepped here.
        Assert.Equal(["r:Create", "r:Enable"], Recorder.Log);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(template, BuiltinResources.LoadTemplate("ui/Thing"));
        Assert.Equal(1, builds);
        Assert.Equal("你好", BuiltinResources.LoadText("texts/hello")!.Text);
        Assert.Null(BuiltinResources.Load("none"));

        // Assets are made once too, handed out only as the type asked for.
        int made = 0;
        BuiltinResources.AddAsset("settings/Thing", () => { made++; return new global::Platform.Rendering.Material(global::Platform.Rendering.Shader.Default); });
        var material = BuiltinResources.LoadAsset<global::Platform.Rendering.Material>("settings/Thing");
        Assert.NotNull(material);
        Assert.Same(material, BuiltinResources.Load("settings/Thing"));
        // Asking for the wrong type gives null and doesn't run the factory again.
        Assert.Null(BuiltinResources.LoadAsset<TextAsset>("settings/Thing"));
        Assert.Equal(1, made);
    }

    [Fact]
    public void InputFromAManualSource()
    {
        var input = new ManualInputSource();
        InputState.Source = input;
        input.Press(Key.Escape);
        input.PointerDown(new(5, 6));
        // Input given to the source shows up in InputState with the next frame. Escape is pressed,
        // but it is read as Key.Back.
        m_Host.Step();
        Assert.True(InputState.GetKeyDown(Key.Back));
        Assert.Equal(TouchPhase.Began, InputState.GetTouch(0).Phase);
        input.MovePointer(new(7, 6));
        input.Type("ab");
        m_Host.Step();
        // The down state lasts a single frame, while GetKey stays true until the release.
        Assert.False(InputState.GetKeyDown(Key.Back));
        Assert.True(InputState.GetKey(Key.Back));
        Assert.Equal(TouchPhase.Moved, InputState.GetTouch(0).Phase);
        Assert.Equal("ab", InputState.TypedText);
        input.Release(Key.Escape);
        input.PointerUp();
        // The frame of the release still reports the touch, as Ended; only the next frame removes
        // it and clears the typed text.
        m_Host.Step();
        Assert.True(InputState.GetKeyUp(Key.Back));
        Assert.Equal(TouchPhase.Ended, InputState.GetTouch(0).Phase);
        m_Host.Step();
        Assert.Equal(0, InputState.TouchCount);
        Assert.Equal("", InputState.TypedText);
    }

    /// <summary>
    /// Empty, relative and root paths are refused, and a folder below /tmp is accepted. Only the
    /// check is called, so nothing is deleted.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("relative/dir", false)]
    [InlineData("/", false)]
    [InlineData("/tmp/orvex-x", true)]
    public void RecursiveDeletesRefuseDangerousPaths(string path, bool safe)
    {
        Assert.Equal(safe, SafeDelete.IsSafeFolder(path));
        // The user's home folder is an absolute path too, yet it must be refused; this doesn't
        // depend on the row being tested.
        Assert.False(SafeDelete.IsSafeFolder(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
    }
}
