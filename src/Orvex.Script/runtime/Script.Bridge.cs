namespace Orvex;

// The host bridge's entry points on the engine: they forward to the process-wide registry and the
// delegate factory holder and keep nothing in the engine.
public partial class Script
{
    public void SetFastReflectClass(System.Type type, IOrvexFastReflectClass value) => OrvexTypeManager.SetFastReflectClass(type, value);

    public void LoadExtension(System.Type type) => OrvexTypeManager.LoadExtension(type);

    public void SetDelegateFactory(IOrvexDelegateFactory factory) => OrvexDelegateFactoryManager.SetFactory(factory);
}
