using System.Collections.Concurrent;

namespace Platform.Device;

/// <summary>
/// The bridge to the Java layer as the desktop stands in for it: classes are found by their fully
/// qualified names among registered desktop implementations (<see cref="AndroidStandIn"/> registers the
/// ones the client calls; tests replace them), objects are made by their constructors, and calls,
/// field reads and writes are typed as the Java side would check them. Results that are objects come
/// back as new handles.
/// </summary>
public static class JavaBridge
{
    private static readonly ConcurrentDictionary<string, JavaClassModel> s_Classes = new(StringComparer.Ordinal);
    internal static int s_Live;
    private static int s_World;

    /// <summary>Handles made and not yet released, for tests that check that every handle is given back.</summary>
    public static int LiveHandles => Volatile.Read(ref s_Live);

    /// <summary>Registers (or replaces) the desktop implementation of a class.</summary>
    public static void Register(JavaClassModel javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        s_Classes[javaClass.ClassName] = javaClass;
    }

    public static void Unregister(string className) => s_Classes.TryRemove(className, out _);

    public static JavaClassModel? Lookup(string className) => s_Classes.GetValueOrDefault(className);

    /// <summary>A class handle; a name without an implementation fails as a class the app does not contain.</summary>
    public static JavaRef FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        var model = s_Classes.GetValueOrDefault(className) ?? throw new JavaException("java.lang.ClassNotFoundException: " + className);
        return new JavaRef(model, null);
    }

    /// <summary>A new object of the class, made by its constructor with the arguments; its handle.</summary>
    public static JavaRef New(string className, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(className);
        var model = s_Classes.GetValueOrDefault(className) ?? throw new JavaException("java.lang.ClassNotFoundException: " + className);
        return new JavaRef(model, model.New(Arguments(args)));
    }

    /// <summary>Counts the worlds: handles kept for the life of a process belong to the world they were made in.</summary>
    public static int World => Volatile.Read(ref s_World);

    /// <summary>Forgets every registration and puts the desktop stand-ins back (each new world starts so).</summary>
    public static void Reset()
    {
        Interlocked.Increment(ref s_World);
        s_Classes.Clear();
        AndroidStandIn.Install();
    }

    internal static object?[] Arguments(object?[]? args)
    {
        if (args is null || args.Length == 0) return [];
        var copy = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) copy[i] = Argument(args[i]);
        return copy;
    }

    // A handle crosses as the object it stands for; a class handle as its class.
    internal static object? Argument(object? value) => value switch
    {
        JavaRef { IsReleased: true } released => throw new JavaException("the Java handle of " + released.ClassName + " was released"),
        JavaRef handle => (object?)handle.Instance ?? handle.Class,
        _ => value,
    };

    // The Java side checks the return type of a call: a result of another type means no method of that
    // signature, never a silent conversion.
    internal static T Result<T>(object? value, string className, string member)
    {
        if (typeof(T) == typeof(JavaRef))
        {
            return value switch
            {
                null => default!,
                JavaInstance instance => (T)(object)new JavaRef(instance.Class, instance),
                JavaClassModel model => (T)(object)new JavaRef(model, null),
                _ => throw Mismatch<T>(value, className, member),
            };
        }
        if (typeof(T) == typeof(object)) return (T)value!;
        if (value is T typed) return typed;
        if (value is null && !typeof(T).IsValueType) return default!;
        throw Mismatch<T>(value, className, member);
    }

    private static JavaException Mismatch<T>(object? value, string className, string member) =>
        new($"java.lang.NoSuchMethodError: {className}.{member} gives {(value is null ? "void" : value.GetType().Name)}, not {typeof(T).Name}");
}
