namespace Platform.Device;

/// <summary>
/// The desktop implementation of one Java class, found by its fully qualified name: its constructor,
/// static and instance methods and fields, each a small function. Arguments arrive as given, with
/// handles unwrapped to their <see cref="JavaInstance"/>; a method returns a Java object as a
/// <see cref="JavaInstance"/>, a Java primitive or text as the matching .NET value.
/// </summary>
public sealed class JavaClassModel
{
    private readonly Dictionary<string, Func<object?[], object?>> m_Static = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<JavaInstance, object?[], object?>> m_Methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Func<object?> Get, Action<object?>? Set)> m_StaticFields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> m_StaticValues = new(StringComparer.Ordinal);
    private Func<object?[], JavaInstance>? m_Constructor;

    public JavaClassModel(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Makes new objects; without one, <c>new</c> fails as for a class without a matching constructor.</summary>
    public JavaClassModel Constructor(Func<object?[], JavaInstance> make)
    {
        m_Constructor = make;
        return this;
    }

    public JavaClassModel Static(string name, Func<object?[], object?> body)
    {
        m_Static[name] = body;
        return this;
    }

    public JavaClassModel Method(string name, Func<JavaInstance, object?[], object?> body)
    {
        m_Methods[name] = body;
        return this;
    }

    /// <summary>A static field whose value is computed on each read; without a setter it is final.</summary>
    public JavaClassModel StaticField(string name, Func<object?> get, Action<object?>? set = null)
    {
        m_StaticFields[name] = (get, set);
        return this;
    }

    /// <summary>A static field that simply holds a value (a constant unless written).</summary>
    public JavaClassModel StaticValue(string name, object? value)
    {
        m_StaticValues[name] = value;
        return this;
    }

    internal JavaInstance New(object?[] args) =>
        m_Constructor is { } make ? make(args) : throw new JavaException($"java.lang.NoSuchMethodError: no constructor of {ClassName} takes {args.Length} arguments");

    internal object? InvokeStatic(string method, object?[] args) =>
        m_Static.TryGetValue(method, out var body) ? body(args) : throw NoMethod(method, true);

    internal object? Invoke(JavaInstance target, string method, object?[] args) =>
        m_Methods.TryGetValue(method, out var body) ? body(target, args) : throw NoMethod(method, false);

    internal object? ReadStatic(string field)
    {
        if (m_StaticFields.TryGetValue(field, out var accessor)) return accessor.Get();
        if (m_StaticValues.TryGetValue(field, out var value)) return value;
        throw NoField(field, true);
    }

    internal void WriteStatic(string field, object? value)
    {
        if (m_StaticFields.TryGetValue(field, out var accessor))
        {
            if (accessor.Set is null) throw new JavaException($"java.lang.IllegalAccessException: {ClassName}.{field} is final");
            accessor.Set(value);
            return;
        }
        if (!m_StaticValues.ContainsKey(field)) throw NoField(field, true);
        m_StaticValues[field] = value;
    }

    internal object? Read(JavaInstance target, string field) =>
        target.Fields.TryGetValue(field, out var value) ? value : throw NoField(field, false);

    internal void Write(JavaInstance target, string field, object? value)
    {
        if (!target.Fields.ContainsKey(field)) throw NoField(field, false);
        target.Fields[field] = value;
    }

    private JavaException NoMethod(string method, bool isStatic) =>
        new($"java.lang.NoSuchMethodError: no {(isStatic ? "static " : "")}method \"{method}\" in class {ClassName}");

    private JavaException NoField(string field, bool isStatic) =>
        new($"java.lang.NoSuchFieldError: no {(isStatic ? "static " : "")}field \"{field}\" in class {ClassName}");
}
