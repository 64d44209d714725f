using Orvex;

/// <summary>
/// Turns script functions into host callbacks. The supported delegate types are a closed list,
/// bindings/DelegateTypes.txt; each has its own generated adapter, which packs the callback's
/// arguments into script values, calls the function and converts its result back (see
/// <see cref="DelegateResult"/>). Adapters invoked off the main thread run the script there.
/// </summary>
public partial class DelegateFactory : IOrvexDelegateFactory
{
    /// <summary>Installs a new factory for the bridge; the last step of preparing an engine.</summary>
    public static void Initialize() => OrvexDelegateFactoryManager.SetFactory(new DelegateFactory());

    /// <summary>A new callback of exactly <paramref name="delegateType"/>; every call makes a new one, so two never compare equal.</summary>
    public virtual Delegate CreateDelegate(System.Type delegateType, ScriptObject scriptObject)
    {
        var adapter = new Adapter(scriptObject);
        return Create(delegateType, adapter)
            ?? throw new Exception("Delegate Type is not found : " + delegateType.FullName + "  scriptObject : " + scriptObject);
    }

    // The first table entry that is exactly the type, bound to its adapter; null when none is.
    private static partial Delegate? Create(System.Type delegateType, Adapter adapter);

    /// <summary>What a created callback holds: the script function, kept alive as long as the callback.</summary>
    private sealed partial class Adapter
    {
        private readonly ScriptObject scriptObject;

        public Adapter(ScriptObject scriptObject) => this.scriptObject = scriptObject;
    }
}
