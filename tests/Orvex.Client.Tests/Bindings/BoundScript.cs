using Platform;

namespace Orvex.Client.Tests.Bindings;

/// <summary>
/// A script engine with the client's wrappers registered. An instance also makes this thread the main
/// thread and readies the delegate factory, so script functions can become callbacks, and undoes that on dispose.
/// </summary>
public sealed class BoundScript : IDisposable
{
    public Script Script { get; } = new();

    public BoundScript()
    {
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        MainThreadUtility.Init();
        Register(Script);
        DelegateFactory.Initialize();
    }

    /// <summary>A fresh engine with the wrappers registered, for tests that turn no functions into callbacks.</summary>
    public static Script Create() => Register(new Script());

    private static Script Register(Script script)
    {
        script.PushAssembly(typeof(ScriptClassManager).Assembly);
        script.PushAssembly(typeof(App).Assembly);
        ScriptClassManager.Initialize(script);
        return script;
    }

    public void Dispose()
    {
        MainThreadUtility.MainSynchronizationContext = null;
        MainThreadUtility.MainTheradId = 0;
    }
}
