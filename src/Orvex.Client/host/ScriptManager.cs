using System.Globalization;
using System.Reflection;
using System.Text;
using Orvex;
using Orvex.Resource;
using Orvex.Runtime;
using OrvexProto.Commons;
using Platform;

// The host globals' classes are named as the scripts call them.
#pragma warning disable CS8981

/// <summary>
/// The one script host. It owns the current engine from one start to the next, prepares every new one
/// (compatibility library, host modules for type lookup, generated wrappers, delegate factory,
/// coroutine processor, host globals), runs "Start.orv" and "Enter.orv", loads further script files on
/// request, calls global script functions for the rest of the host and steps the coroutines late in
/// every frame. Main thread only.
/// </summary>
public class ScriptManager
{
    private static ScriptManager? s_Instance;

    public static ScriptManager Instance => s_Instance ??= new ScriptManager();

    // Representatives of the host code modules scripts may look types up in, in lookup order. The
    // engine layer holds every engine module (scenes, audio, physics, UI, input, web requests,
    // tweening, skeletal animation, rich text, list views, device services and the publisher SDK);
    // the host's module holds the framework modules, the game main and the word filter.
    private static readonly Type[] s_Modules =
    [
        typeof(ScriptManager),                      // the host's own module
        typeof(SceneObject),                        // the engine layer
        typeof(Google.Protobuf.IMessage),           // protobuf
        typeof(System.IO.Compression.ZipArchive),   // the zip archive library
        typeof(OrvexReader),                        // the framework modules: data tables, utilities, pools, timers, net
        typeof(halvora.HXSdk),                      // the publisher SDK's modules
    ];

    public ScriptManager()
    {
        // Both ask the running scripts, so they answer nothing before the first start and after quitting.
        OrvexSerializer.GetAllL10NValues = () => Call("GetAllL10NValues").Get<ScriptMap>();
        UIString.GetAllUIStringValues = () => Call("GetAllUIStringValues").Get<ScriptMap>();
    }

    /// <summary>The current engine; null before the first start and after <see cref="Shutdown"/>.</summary>
    public Script? Script { get; private set; }

    public bool Started { get; private set; }

    /// <summary>Set by shutdown and quit: from then on the host calls no script function.</summary>
    public bool Ended { get; private set; }

    /// <summary>Set the first time <see cref="Start"/> loads its extra code; kept for the whole process.</summary>
    public bool IsLoadHotDownload { get; set; }

    /// <summary>Set the first time <see cref="Enter"/> loads its extra code; kept for the whole process.</summary>
    public bool IsLoadHotUpdate { get; set; }

    public bool IsHybridEnable => true;

    /// <summary>
    /// The public key (PEM, ECDSA P-256 or RSA) that extra code modules of the "hotdownload" and
    /// "hotupdate" content must be signed with. Without one, no extra code is loaded.
    /// </summary>
    public static string? CodeModuleKey { get; set; }

    /// <summary>Names of the script files run since the last start or enter (UI scripts by ui/bundle/file).</summary>
    public HashSet<string> LoadedFiles { get; } = new(StringComparer.Ordinal);

    // ---- engines

    /// <summary>Builds a new engine, prepares it, installs the processor and the host globals, and starts it.</summary>
    public void Initialize(bool restart)
    {
        var script = new Script();
        Script = script;
        Initialize(script);
        script.CoroutineProcessor = new CoroutineProcessor();
        script.SetGlobal("debug", script.CreateFunction(new debug()));
        script.SetGlobal("debugln", script.CreateFunction(new debug()));
        script.SetGlobal("print", script.CreateFunction(new print(script)));
        script.SetGlobal("println", script.CreateFunction(new println(script)));
        script.SetGlobal("logWarn", script.CreateFunction(new logWarn(script)));
        script.SetGlobal("logError", script.CreateFunction(new logError(script)));
        script.SetGlobal("require", script.CreateFunction(new require()));
        script.SetGlobal("requireUIAB", script.CreateFunction(new requireUIAB()));
        script.SetGlobal("BeginProfile", script.CreateFunction(new debug()));
        script.SetGlobal("EndProfile", script.CreateFunction(new debug()));
        Start(restart);
    }

    /// <summary>Prepares an engine: the compatibility library, the host modules, the wrappers and the delegate factory.</summary>
    public void Initialize(Script script)
    {
        script.LoadLibraryV1();
        // The lookup list is process-wide and keeps the order of first registration.
        foreach (var module in s_Modules) script.PushAssembly(module);
        foreach (var name in typeof(ScriptManager).Assembly.GetReferencedAssemblies())
        {
            try
            {
                script.PushAssembly(Assembly.Load(name));
            }
            catch (Exception)
            {
                logger.error("加载程序集失败 : " + name.FullName);
            }
        }
        ScriptClassManager.Initialize(script);
        DelegateFactory.Initialize();
    }

    public void Start(bool restart)
    {
        var script = Script ?? throw new InvalidOperationException("No script engine: Initialize builds one.");
        if (!IsLoadHotDownload)
        {
            // Set first: a list that fails part-way is not tried again in this process.
            IsLoadHotDownload = true;
            LoadCodeModules("hotdownload");
        }
        Started = true;
        Ended = false;
        LoadedFiles.Clear();
        // Not through LoadFile: "Start.orv" is never recorded as loaded.
        script.LoadBuffer("Start.orv", Blueprint("scripts/Start.orv.bytes"), null);
        script.call("Start", restart);
    }

    public void Enter()
    {
        if (!IsLoadHotUpdate)
        {
            IsLoadHotUpdate = true;
            // Ahead-of-time metadata has no counterpart here: the runtime compiles generic code itself.
            LoadCodeModules("hotupdate");
        }
        LoadedFiles.Clear();
        LoadFile("Enter.orv");
        Call("Enter");
    }

    public void Shutdown()
    {
        if (!Started) return;
        Started = false;
        Ended = true;
        Script?.Shutdown();
        Script = null;
    }

    // Extra code runs with the client's rights, so only code signed with the configured key loads.
    private static void LoadCodeModules(string bundle)
    {
        var key = CodeModuleKey;
        if (string.IsNullOrWhiteSpace(key)) return;
        var resources = ResourceManager.Instance;
        var names = JsonUtil.FromJson<List<string>>(resources.LoadString(bundle, "list")) ?? [];
        foreach (var name in names)
        {
            var bytes = resources.LoadBytes(bundle, name);
            byte[] signature;
            try
            {
                signature = resources.LoadBytes(bundle, name + ".sig");
            }
            catch (FileNotFoundException)
            {
                signature = [];
            }
            if (!DetachedSignature.Verify(key, bytes, signature))
            {
                logger.error("代码模块签名无效, 不加载 : " + bundle + "/" + name);
                continue;
            }
            OrvexTypeManager.PushAssembly(Assembly.Load(bytes));
        }
    }

    // ---- script files

    // A data-table file that is listed as installed but missing on disk fails like one the bundle lacks.
    private static byte[] Blueprint(string path) =>
        ResourceManager.Instance.LoadBlueprints(path) ?? throw new FileNotFoundException("No data-table file " + path, path);

    public ScriptValue LoadFile(string file)
    {
        var script = Script;
        if (script is null || !LoadedFiles.Add(file)) return ScriptValue.Null;
        try
        {
            return script.LoadBuffer(file, Blueprint("scripts/" + file + ".bytes"), null);
        }
        catch (Exception e)
        {
            // The name stays recorded: a file that failed is not retried.
            logger.error("LoadFile [{0}] is error : {1}", file, e.ToString());
            return ScriptValue.Null;
        }
    }

    public ScriptValue LoadFileResource(string file)
    {
        logger.info("LoadFileResource : " + file);
        var asset = ResourceManager.Instance.Load<TextAsset>("scripts/" + file) ?? throw new FileNotFoundException("No built-in resource scripts/" + file, file);
        return Script!.LoadBuffer(file, asset.Bytes, null);
    }

    public ScriptValue LoadUIABFile(string ui, string abName, string fileName)
    {
        var script = Script;
        var key = ui + "/" + abName + "/" + fileName;
        if (script is null || !LoadedFiles.Add(key)) return ScriptValue.Null;
        try
        {
            var bytes = ResourceManager.Instance.LoadBytes(ui + "/" + abName, ("assets/assetbundles/assetbundles/" + key + ".bytes").ToLowerInvariant());
            return script.LoadBuffer(key, bytes, null);
        }
        catch (Exception e)
        {
            logger.error("LoadUIABFile [{0}] is error : {1}", key, e.ToString());
            return ScriptValue.Null;
        }
    }

    /// <summary>Lets the next <see cref="LoadFile"/> of the name run the file again.</summary>
    public void RemoveLoadedFile(string file) => LoadedFiles.Remove(file);

    // ---- tables

    public byte[]? GetTableBuffer(string file)
    {
        try
        {
            return Blueprint("tables/" + file + ".bytes");
        }
        catch (Exception e)
        {
            logger.error("LoadTableFile [{0}] is error : {1}", file, e.ToString());
            return null;
        }
    }

    public OrvexReader GetTableReader(string file) => new(GetTableBuffer(file)!);

    public OrvexReader GetL10NReader(string file) => new(ResourceManager.Instance.LoadBytes(file, file));

    // ---- calls into scripts

    /// <summary>Calls a global script function; nothing before the start or after the end. Failures are logged and give null.</summary>
    public ScriptValue Call(string func, params object?[] args)
    {
        var script = Script;
        if (!Started || Ended || script is null) return ScriptValue.Null;
        try
        {
            return script.call(func, args);
        }
        catch (Exception e)
        {
            logger.error("CallFunction [{0}] is error stack : {1}", func, e.ToString());
            return ScriptValue.Null;
        }
    }

    public void OnEscape() => Call("OnEscape");

    public void OnSafeAreaChanged() => Call("OnSafeAreaChanged");

    public void OnScreenRotated() => Call("OnScreenRotated");

    public void OnQuit()
    {
        Call("OnQuit");
        Ended = true;
    }

    public void OnApplicationPause(bool pause) => Call("OnApplicationPause", pause);

    public void OnApplicationFocus(bool focus) => Call("OnApplicationFocus", focus);

    /// <summary>One step of every coroutine, then the interpreter's shared stacks cleared, so stale values keep no host object alive.</summary>
    public void LateUpdate()
    {
        var script = Script;
        if (script is null) return;
        try
        {
            script.UpdateCoroutine();
        }
        catch (Exception e)
        {
            logger.error(GetMessage(e.ToString()));
        }
        try
        {
            script.ClearStack();
        }
        catch (Exception e)
        {
            logger.error(GetMessage(e.ToString()));
        }
    }

    /// <summary>The message after the engine's current position, then a blank line and the call stack from the innermost call out.</summary>
    public string GetMessage(string message)
    {
        var script = Script;
        if (script is null) return message;
        var current = script.GetStackInfo();
        var builder = new StringBuilder();
        builder.Append(current.Breviary).Append(':').Append(current.Line.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(message).Append('\n');
        var stack = script.GetStackInfos();
        for (int i = stack.Length - 1; i >= 0; i--)
            builder.Append('\n').Append(stack[i].Breviary).Append(':').Append(stack[i].Line.ToString(CultureInfo.InvariantCulture));
        return builder.ToString();
    }

    // ---- diagnostics

    public void GCCollect() => GC.Collect();

    public void PrintReference(ulong id, bool isString)
    {
    }

    public void CollectLeak(string file)
    {
    }

    // ---- host globals

    /// <summary>The base of the print functions: the engine they were made for and the line they write.</summary>
    public abstract class output : OrvexHandle
    {
        protected readonly Script m_Script;

        protected output(Script script) => m_Script = script;

        public abstract ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length);

        /// <summary>"file:line " of the calling line, the arguments four blanks apart, and optionally the callers, innermost first.</summary>
        public string Builder(ScriptValue[] args, int length, bool withStack)
        {
            var current = m_Script.GetStackInfo();
            var builder = new StringBuilder();
            builder.Append(current.Breviary).Append(':').Append(current.Line.ToString(CultureInfo.InvariantCulture)).Append(' ');
            for (int i = 0; i < length; i++)
            {
                if (i > 0) builder.Append("    ");
                builder.Append(args[i].ToString());
            }
            if (withStack)
            {
                // The innermost record is the print call itself, already at the head of the line.
                var stack = m_Script.GetStackInfos();
                for (int i = stack.Length - 2; i >= 0; i--)
                    builder.Append("\n    ").Append(stack[i].Breviary).Append(':').Append(stack[i].Line.ToString(CultureInfo.InvariantCulture));
            }
            return builder.ToString();
        }
    }

    private sealed class print(Script script) : output(script)
    {
        public override ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
        {
            logger.info(Builder(Parameters, length, false));
            return ScriptValue.Null;
        }
    }

    private sealed class println(Script script) : output(script)
    {
        public override ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
        {
            logger.info(Builder(Parameters, length, true));
            return ScriptValue.Null;
        }
    }

    private sealed class logWarn(Script script) : output(script)
    {
        public override ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
        {
            logger.warn(Builder(Parameters, length, true));
            return ScriptValue.Null;
        }
    }

    private sealed class logError(Script script) : output(script)
    {
        public override ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
        {
            logger.error(Builder(Parameters, length, true));
            return ScriptValue.Null;
        }
    }

    // "debug", "debugln" and the profiling marks: one call, nothing built.
    private sealed class debug : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length) => ScriptValue.Null;
    }

    private sealed class require : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length) =>
            Instance.LoadFile(OrvexUtil.GetArgs(Parameters, 0, length).ToString());
    }

    private sealed class requireUIAB : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length) =>
            Instance.LoadUIABFile(OrvexUtil.GetArgs(Parameters, 0, length).ToString(), OrvexUtil.GetArgs(Parameters, 1, length).ToString(),
                OrvexUtil.GetArgs(Parameters, 2, length).ToString());
    }

    /// <summary>Built but not registered as a global: runs a script of the built-in resources.</summary>
    private sealed class requireResource : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length) =>
            Instance.LoadFileResource(OrvexUtil.GetArgs(Parameters, 0, length).ToString());
    }

    /// <summary>
    /// How long a coroutine waits on what it yielded: a script coroutine until done (its result), an
    /// engine operation until done (null), an asset load handle until loaded (the asset); anything
    /// else not at all.
    /// </summary>
    public sealed class CoroutineProcessor : ICoroutineProcessor
    {
        private object? current;
        private ICoroutine? coroutine;
        private AsyncOperation? asyncOperation;
        private IAssetBundleLoaderAsync? bundleLoaderAsync;

        public void SetCurrent(object value)
        {
            if (ReferenceEquals(value, current)) return;
            current = value;
            // Arming one kind leaves the others as they were.
            if (value is ICoroutine c) coroutine = c;
            else if (value is AsyncOperation operation) asyncOperation = operation;
            else if (value is IAssetBundleLoaderAsync handle) bundleLoaderAsync = handle;
        }

        public bool MoveNext(out ScriptValue result)
        {
            result = ScriptValue.Null;
            if (coroutine != null)
            {
                if (!coroutine.IsDone) return true;
                result = coroutine.Result;
                coroutine = null;
                return false;
            }
            if (asyncOperation != null)
            {
                if (!asyncOperation.IsDone) return true;
                asyncOperation = null;
                return false;
            }
            if (bundleLoaderAsync != null)
            {
                if (!bundleLoaderAsync.isDone) return true;
                result = ScriptValue.CreateValue(bundleLoaderAsync.asset);
                bundleLoaderAsync = null;
                return false;
            }
            return false;
        }

        // Load handles are iterators too; left to the scheduler, the script would resume with null.
        public bool Awaits(object value) => value is IAssetBundleLoaderAsync;
    }
}
