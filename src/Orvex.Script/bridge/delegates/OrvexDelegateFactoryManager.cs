using System.Runtime.CompilerServices;

namespace Orvex;

/// <summary>The process-wide holder of the one delegate factory; the last one installed is used.</summary>
public static class OrvexDelegateFactoryManager
{
    private static IOrvexDelegateFactory? m_Factory;

    // Every callback made from a script function, so that host code raising callbacks on another
    // thread can hand those to the main thread instead; weak, so it keeps no callback alive.
    private static readonly ConditionalWeakTable<Delegate, object> s_ScriptDelegates = new();
    private static readonly object s_Mark = new();

    public static void SetFactory(IOrvexDelegateFactory? factory) => m_Factory = factory;

    public static Delegate CreateDelegate(System.Type delegateType, ScriptObject scriptObject)
    {
        var factory = m_Factory ?? throw new ExecutionException("Delegate Factory is not installed : " + delegateType.FullName);
        var made = factory.CreateDelegate(delegateType, scriptObject);
        s_ScriptDelegates.AddOrUpdate(made, s_Mark);
        return made;
    }

    /// <summary>Whether <paramref name="callback"/> was made from a script function (one entry of an invocation list, not a combination).</summary>
    public static bool IsScriptDelegate(Delegate callback) => s_ScriptDelegates.TryGetValue(callback, out _);
}
