namespace Platform.Device;

/// <summary>
/// A handle on a Java class (for its static members) or on one Java object, as the bridge hands them
/// out: each result that is an object is a new handle, and every handle is released once, by its
/// owner. A class handle serves wherever static access through an object handle would.
/// </summary>
public sealed class JavaRef : IDisposable
{
    private readonly JavaInstance? m_Instance;
    private bool m_Released;

    internal JavaRef(JavaClassModel javaClass, JavaInstance? instance)
    {
        Class = javaClass;
        m_Instance = instance;
        Interlocked.Increment(ref JavaBridge.s_Live);
    }

    public JavaClassModel Class { get; }

    public string ClassName => Class.ClassName;

    public bool IsClass => m_Instance is null;

    public bool IsReleased => m_Released;

    /// <summary>The desktop object behind an object handle; null for a class handle.</summary>
    public JavaInstance? Instance => m_Instance;

    public void Invoke(string method, params object?[]? args) => Call(method, args, false);

    public T Invoke<T>(string method, params object?[]? args) => JavaBridge.Result<T>(Call(method, args, false), ClassName, method);

    public void InvokeStatic(string method, params object?[]? args) => Call(method, args, true);

    public T InvokeStatic<T>(string method, params object?[]? args) => JavaBridge.Result<T>(Call(method, args, true), ClassName, method);

    public T Read<T>(string field) => JavaBridge.Result<T>(Class.Read(Target(field), field), ClassName, field);

    public T ReadStatic<T>(string field) => JavaBridge.Result<T>(Live().ReadStatic(field), ClassName, field);

    public void Write<T>(string field, T value) => Class.Write(Target(field), field, JavaBridge.Argument(value));

    public void WriteStatic<T>(string field, T value) => Live().WriteStatic(field, JavaBridge.Argument(value));

    /// <summary>Releases the handle; a second release does nothing.</summary>
    public void Dispose()
    {
        if (m_Released) return;
        m_Released = true;
        Interlocked.Decrement(ref JavaBridge.s_Live);
    }

    public override string ToString() => m_Instance?.ToString() ?? "class " + ClassName;

    private object? Call(string method, object?[]? args, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(method);
        var unwrapped = JavaBridge.Arguments(args);
        return isStatic ? Live().InvokeStatic(method, unwrapped) : Class.Invoke(Target(method), method, unwrapped);
    }

    private JavaClassModel Live() => m_Released ? throw new JavaException("the Java handle of " + ClassName + " was released") : Class;

    private JavaInstance Target(string member)
    {
        Live();
        return m_Instance ?? throw new JavaException($"java.lang.NoSuchMethodError: \"{member}\" needs an object of {ClassName}, not its class");
    }
}
