namespace Orvex;

/// <summary>The process-wide holder of the one delegate factory; the last one installed is used.</summary>
public static class OrvexDelegateFactoryManager
{
    private static IOrvexDelegateFactory? m_Factory;

    public static void SetFactory(IOrvexDelegateFactory? factory) => m_Factory = factory;

    public static Delegate CreateDelegate(System.Type delegateType, ScriptObject scriptObject)
    {
        var factory = m_Factory ?? throw new ExecutionException("Delegate Factory is not installed : " + delegateType.FullName);
        return factory.CreateDelegate(delegateType, scriptObject);
    }
}
