using Orvex;

/// <summary>
/// Installs the generated wrappers: from then on every type of bindings/WrappedTypes.txt is served to
/// scripts by its wrapper instead of reflection. The registry is process-wide, so the engine passed
/// only serves as the way in; registering again at the next engine start is harmless.
/// </summary>
public partial class ScriptClassManager
{
    public ScriptClassManager()
    {
    }

    /// <summary>Registers every listed type, in list order, each with a new wrapper object. Call it before any script runs.</summary>
    public static partial void Initialize(Script script);
}
