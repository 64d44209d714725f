/*
 * Exercises the script host on small scripts that each test writes into its own content folder:
 * starting, entering and ending, loading files once, calling functions, printing with positions,
 * and resuming coroutines. A test usually writes its files, starts the stage, runs more script
 * text through it and reads the result from script globals, the stage's errors or its log. Text
 * given to Run appears under the name "test" in positions, so the expected strings depend on the
 * exact line breaks in the scripts. Calls before the start or after the end return null.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Runtime;
using OrvexProto.Commons;
using Platform;

namespace Orvex.Client.Tests.Host;

/// <summary>The script host on a loose content folder: start and enter, files, calls, print lines and coroutine waits.</summary>
[Collection("Statics")]
public sealed class ScriptManagerTests : IDisposable
{
    private readonly HostStage m_Stage = new();

    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// Usable only while an engine exists, that is after a start and before a shutdown.
    /// </summary>
    private ScriptValue Global(string name) => HostStage.Scripts.Script!.GetGlobal(name);

    [Fact]
    public void StartRunsTheStartScriptAndItsFunctionWithTheRestartFlag()
    {
        m_Stage.Script("Start.orv", "seen = []\nfunction Start(restart) { seen.add(restart) }");
        var scripts = m_Stage.Start(restart: true);
        Assert.True(scripts.Started);
        Assert.False(scripts.Ended);
        Assert.Equal("[true]", Global("seen").ToString());
        // Not recorded: a require of it runs the file again.
        Assert.Empty(scripts.LoadedFiles);
        // Running the file again makes seen a new array but only defines Start without calling it,
        // which is why the array is empty afterwards.
        m_Stage.Run("require(\"Start.orv\")");
        Assert.Equal("[]", Global("seen").ToString());
    }

    [Fact]
    public void AFailingStartLeavesTheStartWithTheFailure()
    {
        m_Stage.Script("Start.orv", "function Start(restart) { throw \"no start\" }");
        Assert.ThrowsAny<Exception>(() => m_Stage.Start());
        // Scripts lie in the content folder with a ".bytes" suffix. With the file gone and the
        // content packed again, the host is initialized directly to see the exception's own type.
        File.Delete(Path.Combine(m_Stage.Content, "blueprints", "scripts", "Start.orv.bytes"));
        m_Stage.Pack();
        Assert.Throws<FileNotFoundException>(() => HostStage.Scripts.Initialize(false));
    }

    [Fact]
    public void RequireRunsAFileOnceUntilItIsForgottenOrTheGameEnters()
    {
        // The global count survives between runs, so it tells how often the file really ran. A
        // repeated require returns null, not the earlier result.
        m_Stage.Script("Counter.orv", "if (count == null) { count = 0 }\ncount += 1\nreturn count");
        m_Stage.Script("Enter.orv", "function Enter() { entered = true }");
        var scripts = m_Stage.Start();
        Assert.Equal(1.0, m_Stage.Run("return require(\"Counter.orv\")").ToDouble());
        Assert.True(m_Stage.Run("return require(\"Counter.orv\")").IsNull);
        Assert.Equal(1.0, Global("count").ToDouble());

        // Forgetting the file lets the next require run it again, which takes the count from 1 to
        // 2.
        ScriptUtil.RemoveLoadedFile("Counter.orv");
        Assert.Equal(2.0, m_Stage.Run("return require(\"Counter.orv\")").ToDouble());

        // Entering forgets the files loaded so far and then loads Enter.orv, so that one alone is
        // listed and Counter.orv can run a third time.
        scripts.Enter();
        Assert.True(Global("entered").IsTrue);
        Assert.Equal(["Enter.orv"], scripts.LoadedFiles);
        Assert.Equal(3.0, m_Stage.Run("return require(\"Counter.orv\")").ToDouble());
    }

    [Fact]
    public void AFileThatFailsIsLoggedAndNotTriedAgain()
    {
        m_Stage.Script("Bad.orv", "if (tries == null) { tries = 0 }\ntries += 1\nthrow \"bad file\"");
        m_Stage.Start();
        // The file is recorded although it threw, so the second require neither runs it nor logs
        // again: one try, and one error for each of the two names.
        Assert.True(m_Stage.Run("return require(\"Bad.orv\")").IsNull);
        Assert.True(m_Stage.Run("return require(\"Bad.orv\")").IsNull);
        Assert.True(m_Stage.Run("return require(\"Missing.orv\")").IsNull);
        Assert.Equal(1.0, Global("tries").ToDouble());
        Assert.Collection(m_Stage.Errors,
            e => Assert.StartsWith("LoadFile [Bad.orv] is error : ", e),
            e => Assert.StartsWith("LoadFile [Missing.orv] is error : System.IO.FileNotFoundException", e));
    }

    [Fact]
    public void UIScriptsLoadFromTheirBundleUnderALowerCasePath()
    {
        // The bundle and the asset path are in lower case while the script asks with capitals. The
        // path is lowered for the lookup only; the list of loaded files keeps the spelling that
        // was asked for.
        m_Stage.Asset("ui/shop", "assets/assetbundles/assetbundles/ui/shop/main.orv.bytes", "ui = \"shop\"\nreturn 7"u8.ToArray());
        var scripts = m_Stage.Start();
        Assert.Equal(7.0, m_Stage.Run("return requireUIAB(\"UI\", \"Shop\", \"Main.orv\")").ToDouble());
        Assert.True(m_Stage.Run("return requireUIAB(\"UI\", \"Shop\", \"Main.orv\")").IsNull);
        Assert.Contains("UI/Shop/Main.orv", scripts.LoadedFiles);
        Assert.True(m_Stage.Run("return requireUIAB(\"UI\", \"Shop\", \"Other.orv\")").IsNull);
        Assert.StartsWith("LoadUIABFile [UI/Shop/Other.orv] is error : ", Assert.Single(m_Stage.Errors));
    }

    [Fact]
    public void CallsReachScriptsOnlyBetweenStartAndEnd()
    {
        var scripts = HostStage.Scripts;
        // Before the start a call gives null and logs nothing, which the single error checked
        // further down depends on.
        Assert.True(scripts.Call("Start").IsNull);
        m_Stage.Script("Start.orv", "function Start(r) { }\nfunction Twice(n) { return n * 2 }\nfunction OnQuit() { quitted = true }");
        m_Stage.Start();
        Assert.Equal(42.0, scripts.Call("Twice", 21).ToDouble());

        // While the scripts run, a missing function is logged and gives null; after OnQuit a call
        // gives null silently, so the error count stays at one.
        Assert.True(scripts.Call("Nowhere").IsNull);
        Assert.StartsWith("CallFunction [Nowhere] is error stack : ", Assert.Single(m_Stage.Errors));

        // The script's own OnQuit still runs here, before the host counts as ended.
        scripts.OnQuit();
        Assert.True(Global("quitted").IsTrue);
        Assert.True(scripts.Ended);
        Assert.True(scripts.Call("Twice", 1).IsNull);
        Assert.Single(m_Stage.Errors);
    }

    [Fact]
    public void PrintFunctionsWriteThePositionAndTheArgumentsFourBlanksApart()
    {
        m_Stage.Script("Start.orv", "function Start(r) { }\nfunction Deep() {\n    println(\"deep\")\n}\nfunction Outer() {\n    Deep()\n}");
        m_Stage.Start();
        m_Stage.Run("print(\"a\", \"b\")\nprint()\ndebug(\"nothing\")\nlogWarn(1, null)\nOuter()");
        Assert.Equal(["test:1 a    b", "test:2 ", "Start.orv:3 deep\n    Start.orv:6\n    test:5"], m_Stage.Log.Texts("info"));
        Assert.Equal(["test:4 1    null"], m_Stage.Log.Texts("warn"));
    }

    [Fact]
    public void PrintLinesLandInTheLogFile()
    {
        var log = new LoggerManager(m_Stage.Folder.Path + "/log/");
        try
        {
            // Declared inside the try, the scope ends before the finally block shuts the logger
            // down.
            using var _ = new RecordingLogger.Scope(log, 15);
            m_Stage.Start();
            m_Stage.Run("print(\"a\", \"b\")");
            // Called directly so that the lines are in the file before it is read.
            log.WriteToFileThread();
            Assert.Contains("[Log] test:1 a    b\n", File.ReadAllText(log.ConsoleFullFileName));
        }
        finally
        {
            log.Shutdown();
        }
    }

    [Fact]
    public void MessagesGetThePositionThenABlankLineThenTheCallStack()
    {
        // With no script running there is no position to add, so the message comes back unchanged.
        Assert.Equal("plain", HostStage.Scripts.GetMessage("plain"));
        m_Stage.Script("Start.orv", "function Start(r) { }\nfunction Where() {\n    return host.GetMessage(\"m\")\n}");
        m_Stage.Start();
        m_Stage.Run("host = importType(\"ScriptManager\").Instance\nwhere = Where()");
        Assert.Equal("Start.orv:3 m\n\nStart.orv:3\ntest:2", Global("where").ToString());
    }

    [Fact]
    public void ProvidersAskTheRunningScripts()
    {
        m_Stage.Script("Start.orv", "function Start(r) { }\nfunction GetAllL10NValues() { return { hello = \"你好\" } }\nfunction GetAllUIStringValues() { return 5 }");
        // Reading the property is enough to have the provider in place; until the scripts start it
        // answers null.
        _ = HostStage.Scripts;
        Assert.Null(OrvexSerializer.GetAllL10NValues!());
        m_Stage.Start();
        Assert.Equal("你好", OrvexSerializer.GetAllL10NValues!()!.GetValue("hello").ToString());
        // The script function returns a number here, and the provider gives null for anything that
        // is not a table of values.
        Assert.Null(UIString.GetAllUIStringValues!());
    }

    [Fact]
    public void EveryEngineSeesTheHostTypesTheirWrappersAndTheDelegateFactory()
    {
        m_Stage.Start();
        var first = HostStage.Scripts.Script;
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(ScriptUtil)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(EngineUtil)));
        Assert.Equal("true,true,true,true", m_Stage.Run(
            "return [importType(\"ScriptManager\") != null, importType(\"Platform.SceneObject\") != null, " +
            "importType(\"halvora.HXAccount\") != null, importType(\"Google.Protobuf.ByteString\") != null].join(\",\")").ToString());
        // A script function given where the host wants a callback: the delegate factory makes it.
        m_Stage.Run("var queue = importType(\"QueueAction\")()\nqueue.Add(() => { ran = true }, () => { return true })\nqueue.Execute()");
        Assert.True(Global("ran").IsTrue);

        // A shutdown drops the engine with its globals, so the next start makes a new one in which
        // ran is unknown.
        HostStage.Scripts.Shutdown();
        Assert.Null(HostStage.Scripts.Script);
        m_Stage.Start(restart: true);
        Assert.NotSame(first, HostStage.Scripts.Script);
        Assert.True(Global("ran").IsNull);
    }

    [Fact]
    public void CoroutinesResumeWithWhatTheyWaitedFor()
    {
        m_Stage.Asset("ui", "hello.txt", "hello"u8.ToArray());
        m_Stage.Start();
        // The coroutine waits first for a loading resource, then for an operation the test
        // finishes by hand, then twice for a plain object that is no operation. The global host is
        // assigned before waits() is called, and the last two waits resume with null.
        m_Stage.Run("""
            var ResourceManager = importType("ResourceManager")
            var AsyncOperation = importType("Platform.AsyncOperation")
            seen = []
            op = AsyncOperation()
            async function waits() {
                seen.add((await ResourceManager.Instance.LoadResourceAsync("ui", "hello")).Text)
                seen.add(await op)
                seen.add(await host)
                seen.add(await host)
                seen.add("done")
            }
            host = ResourceManager.Instance
            waits()
            """);
        // The bundle loads on a worker thread: frames run until it is in, however busy the machine.
        for (int i = 0; i < 2000 && Global("seen").ToString() == "[]"; i++)
        {
            m_Stage.Step();
            Thread.Sleep(5);
        }
        // Extra frames show that the coroutine really stays at the unfinished operation and does
        // not run past it.
        m_Stage.Step(3);
        Assert.Equal("[\"hello\"]", Global("seen").ToString());
        ((AsyncOperation)Global("op").Value!).Finish();
        // After Finish the operation's wait and both plain waits give null, and a few frames are
        // enough to reach "done".
        m_Stage.Step(5);
        Assert.Equal("[\"hello\",null,null,null,\"done\"]", Global("seen").ToString());
    }

    [Fact]
    public void ACoroutineFailureIsLoggedWithThePositionAndTheNextFrameGoesOn()
    {
        m_Stage.Start();
        // The first coroutine throws after one wait while the second counts without end, so a
        // growing count shows that the failure stopped only its own coroutine.
        m_Stage.Run("steps = 0\nasync function fails() { await null\nthrow \"late\" }\nasync function counts() { while (true) { steps += 1\nawait null } }\nfails()\ncounts()");
        m_Stage.Step(4);
        Assert.Contains(m_Stage.Errors, e => e.Contains("late", StringComparison.Ordinal));
        Assert.True(Global("steps").ToDouble() >= 2);
    }

    /// <summary>
    /// The rows climb out relatively, climb out through a subfolder, use an absolute path, or give
    /// no name; each must end as a file that is not found.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("ui/../../outside.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public void ContentNamesCannotReachOutsideTheContentFolder(string name)
    {
        // This file really exists beside the content, so a name that got out to it would return
        // its text instead of throwing.
        File.WriteAllText(Path.Combine(m_Stage.Folder.Path, "outside.txt"), "secret");
        m_Stage.Asset("ui", "hello.txt", "hello"u8.ToArray()).Pack();
        Assert.Throws<FileNotFoundException>(() => ResourceManager.Instance.LoadBytes("ui", name));
        Assert.Throws<FileNotFoundException>(() => ResourceManager.Instance.LoadBlueprints(name));
        // The bundle name is held to the same rule as the asset name.
        Assert.Throws<FileNotFoundException>(() => ResourceManager.Instance.LoadString("..", "outside.txt"));
    }
}
