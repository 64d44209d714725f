namespace Platform.Device;

/// <summary>
/// One Java object of a desktop stand-in class: its class and its fields by name. Stand-ins that keep
/// more state derive from it; the bridge hands these out as object handles.
/// </summary>
public class JavaInstance
{
    public JavaInstance(JavaClassModel javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        Class = javaClass;
    }

    public JavaClassModel Class { get; }

    /// <summary>Plain fields that no accessor of the class handles; read by name, written by name.</summary>
    public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);

    public override string ToString() => Class.ClassName + "@" + GetHashCode().ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
}
