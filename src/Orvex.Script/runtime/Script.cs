using System.Reflection;
using System.Text;
using Orvex.Function;
using Orvex.Library;
using Orvex.Proto;
using Orvex.Runtime;

namespace Orvex;

/// <summary>
/// One script engine: the built-in types, the global table, the libraries, the call-stack records
/// and the calls into scripts by name. Single-threaded: everything runs on the thread that built it.
/// </summary>
public partial class Script
{
    public const string GLOBAL_NAME = "_G";
    public const string GLOBAL_SCRIPT = "_SCRIPT";
    public const string GLOBAL_VERSION = "_VERSION";
    public const string GLOBAL_ARGS = "_ARGS";

    /// <summary>The member lookup mask of the bridge: public and non-public, instance, static and inherited static.</summary>
    public const BindingFlags BindingFlag =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>The encoding of source buffers; process-wide, shared by all engines.</summary>
    public static Encoding Encoding { get; set; } = new UTF8Encoding(false);

    private const int c_MaxStackInfo = 128;

    private readonly List<string> m_SearchPaths = new();
    private ScriptType m_TypeObject = null!;
    private ScriptValue m_TypeObjectValue;
    private ScriptType m_TypeBool = null!, m_TypeNumber = null!, m_TypeString = null!, m_TypeArray = null!, m_TypeMap = null!,
        m_TypeFunction = null!, m_TypeStringBuilder = null!, m_TypeHashSet = null!;
    private ScriptValue m_TypeValueBool, m_TypeValueNumber, m_TypeValueString, m_TypeValueArray, m_TypeValueMap,
        m_TypeValueFunction, m_TypeValueStringBuilder, m_TypeValueHashSet;
    private readonly ScriptGlobal m_Global;
    private readonly OrvexJsonSerializer m_JsonSerializer;
    private readonly StackInfo[] m_StackInfos = new StackInfo[c_MaxStackInfo];
    // Where the record pushed last sits: a pop leaves it there, and only a later push, which moves
    // this index, can overwrite it.
    private int m_LastStackInfo = -1;
    private int m_StackLength;

    public Script()
    {
        m_Global = new ScriptGlobal();
        m_JsonSerializer = new OrvexJsonSerializer();

        m_TypeObject = Publish(new ScriptTypeObject(this, "Object"), out m_TypeObjectValue);

        m_TypeBool = Publish(new ScriptTypePrimitive("Bool", m_TypeObject, this), out m_TypeValueBool);
        m_TypeNumber = Publish(new ScriptTypePrimitive("Number", m_TypeObject, this), out m_TypeValueNumber);
        m_TypeString = Publish(new ScriptTypePrimitive("String", m_TypeObject, this), out m_TypeValueString);
        m_TypeFunction = Publish(new ScriptTypePrimitive("Function", m_TypeObject, this), out m_TypeValueFunction);

        m_TypeArray = Publish(new ScriptTypeBasicArray(this, "Array", m_TypeObject), out m_TypeValueArray);
        m_TypeMap = Publish(new ScriptTypeBasicMap(this, "Map", m_TypeObject), out m_TypeValueMap);
        m_TypeStringBuilder = Publish(new ScriptTypeBasicStringBuilder(this, "StringBuilder", m_TypeObject), out m_TypeValueStringBuilder);
        m_TypeHashSet = Publish(new ScriptTypeBasicHashSet(this, "HashSet", m_TypeObject), out m_TypeValueHashSet);

        SetGlobal(GLOBAL_NAME, new ScriptValue(m_Global));
        SetGlobal(GLOBAL_SCRIPT, ScriptValue.CreateValue(this));
        SetGlobal(GLOBAL_VERSION, ScriptValue.CreateValue(typeof(Version)));

        // The prototype loaders fill the nine types here, in this order, before the host modules and
        // the libraries.
        ProtoObject.Load(this, m_TypeObject);
        ProtoBoolean.Load(this, m_TypeBool);
        ProtoNumber.Load(this, m_TypeNumber);
        ProtoString.Load(this, m_TypeString);
        ProtoArray.Load(this, m_TypeArray);
        ProtoMap.Load(this, m_TypeMap);
        ProtoFunction.Load(this, m_TypeFunction);
        ProtoStringBuilder.Load(this, m_TypeStringBuilder);
        ProtoHashSet.Load(this, m_TypeHashSet);

        OrvexTypeManager.PushAssembly(typeof(object).Assembly);
        OrvexTypeManager.PushAssembly(typeof(System.Net.Sockets.Socket).Assembly);
        OrvexTypeManager.PushAssembly(typeof(Script).Assembly);

        // The standard libraries load here, in the order basis, type, json, math, userdata, io, coroutine.
        LibraryBasis.Load(this);
        LibraryType.Load(this);
        LibraryJson.Load(this);
        LibraryMath.Load(this);
        LibraryUserdata.Load(this);
        LibraryIO.Load(this);
        LibraryCoroutine.Load(this);

        MainThreadId = Environment.CurrentManagedThreadId;
    }

    private ScriptType Publish(ScriptType type, out ScriptValue value)
    {
        value = new ScriptValue(type);
        SetGlobal(type.TypeName, value);
        return type;
    }

    // ---- state

    public int MainThreadId { get; set; }

    public bool IsShutdown { get; set; }

    public ScriptType TypeObject => m_TypeObject;
    public ScriptValue TypeObjectValue => m_TypeObjectValue;
    public ScriptType TypeBoolean => m_TypeBool;
    public ScriptValue TypeBooleanValue => m_TypeValueBool;
    public ScriptType TypeNumber => m_TypeNumber;
    public ScriptValue TypeNumberValue => m_TypeValueNumber;
    public ScriptType TypeString => m_TypeString;
    public ScriptValue TypeStringValue => m_TypeValueString;
    public ScriptType TypeArray => m_TypeArray;
    public ScriptValue TypeArrayValue => m_TypeValueArray;
    public ScriptType TypeMap => m_TypeMap;
    public ScriptValue TypeMapValue => m_TypeValueMap;
    public ScriptType TypeHashSet => m_TypeHashSet;
    public ScriptValue TypeHashSetValue => m_TypeValueHashSet;
    public ScriptType TypeFunction => m_TypeFunction;
    public ScriptValue TypeFunctionValue => m_TypeValueFunction;
    public ScriptType TypeStringBuilder => m_TypeStringBuilder;
    public ScriptValue TypeStringBuilderValue => m_TypeValueStringBuilder;
    public ScriptGlobal Global => m_Global;
    public string[] SearchPaths => m_SearchPaths.ToArray();

    // ---- globals

    public void SetGlobal(string key, ScriptValue value) => m_Global.SetValue(key, value);

    public ScriptValue GetGlobal(string key) => m_Global.GetValue(key);

    public bool HasGlobal(string key) => m_Global.HasValue(key);

    /// <summary>An alias that copies the current value once (null when the name is absent).</summary>
    public void NewNameGlobal(string name, string newName) => m_Global.SetValue(newName, m_Global.GetValue(name));

    public void SetArgs(string[] args)
    {
        var array = new ScriptArray(this);
        array.SetArrayCapacity(args.Length);
        foreach (var arg in args) array.Add(new ScriptValue(arg));
        SetGlobal(GLOBAL_ARGS, new ScriptValue(array));
    }

    // ---- search paths

    /// <summary>Appends a directory for the file search unless an equal text is listed already.</summary>
    public void PushSearchPath(string path)
    {
        if (!m_SearchPaths.Contains(path)) m_SearchPaths.Add(path);
    }

    // ---- calls into scripts by name: the global is looked up at each call, `this` is null

    public ScriptValue call(string name, params object?[] args) => m_Global.GetValue(name).call(ScriptValue.Null, args);

    public ScriptValue Call(string name, ScriptValue[] args, int length) =>
        m_Global.GetValue(name).Call(ScriptValue.Null, args, length);

    // ---- native functions and libraries

    public ScriptValue CreateFunction(OrvexHandle value) => new(new ScriptHandleFunction(this, value));

    /// <summary>
    /// Publishes a string-keyed table of native functions; <paramref name="number"/> reserves room
    /// for entries the caller adds afterwards.
    /// </summary>
    public ScriptMapStringPolling AddLibrary(string libraryName, (string, OrvexHandle)[] functions, int number)
    {
        var library = new ScriptMapStringPolling(this, number + functions.Length);
        foreach (var (name, handle) in functions) library.SetValue(name, CreateFunction(handle));
        SetGlobal(libraryName, new ScriptValue(library));
        return library;
    }

    // ---- host type lookup (process-wide)

    public void PushAssembly(System.Type type) => OrvexTypeManager.PushAssembly(type.Assembly);

    public void PushAssembly(Assembly assembly) => OrvexTypeManager.PushAssembly(assembly);

    public void PushAssembly(string assemblyName) => OrvexTypeManager.PushAssembly(Assembly.Load(assemblyName));

    public void PushReferencedAssemblies(Assembly assembly)
    {
        foreach (var name in assembly.GetReferencedAssemblies()) OrvexTypeManager.PushAssembly(Assembly.Load(name));
    }

    // ---- JSON

    public string ToJson(ScriptValue scriptValue)
    {
        // A container's text is its JSON, so writing one key may need the writer while it is busy
        // with the text around it: such nested writes get a writer of their own.
        var serializer = m_JsonSerializer.IsBusy ? new OrvexJsonSerializer() : m_JsonSerializer;
        try
        {
            return serializer.ToJson(scriptValue);
        }
        finally
        {
            serializer.Reset();
        }
    }

    public string ToJson(ScriptObject scriptObject) => ToJson(new ScriptValue(scriptObject));

    // ---- call-stack records

    /// <summary>A push onto a full table fails before anything is written.</summary>
    public void PushStackInfo(string breviary, int line)
    {
        m_StackInfos[m_StackLength] = new StackInfo(breviary, line);
        m_LastStackInfo = m_StackLength;
        m_StackLength++;
    }

    public void PopStackInfo() => m_StackLength--;

    /// <summary>The most recently pushed record; a pop leaves it, so after a call it still names that call.</summary>
    public StackInfo GetStackInfo() => m_LastStackInfo < 0 ? default : m_StackInfos[m_LastStackInfo];

    public StackInfo[] GetStackInfos() => m_StackInfos.AsSpan(0, m_StackLength).ToArray();

    // ---- per frame and end

    /// <summary>Drops the references that finished calls left in the shared buffers.</summary>
    public void ClearStack()
    {
        Array.Clear(OrvexUtil.Parameters);
        ScriptContext.ClearPools();
    }

    public void Shutdown()
    {
        if (IsShutdown) return;
        IsShutdown = true;
        m_Global.Shutdown();
        m_TypeObject = m_TypeBool = m_TypeNumber = m_TypeString = m_TypeArray = m_TypeMap =
            m_TypeFunction = m_TypeStringBuilder = m_TypeHashSet = null!;
        m_TypeObjectValue = m_TypeValueBool = m_TypeValueNumber = m_TypeValueString = m_TypeValueArray =
            m_TypeValueMap = m_TypeValueFunction = m_TypeValueStringBuilder = m_TypeValueHashSet = ScriptValue.Null;
    }
}
