/*
 * Forwards member reads, writes and lookups by name to one generated binding class, and builds
 * instances through the constructor set taken from it. Reads into script values take the direct
 * route only if the binding class supports it.
 */
namespace Orvex.Userdata;

/// <summary>A description served by a generated binding class; it caches nothing itself.</summary>
public class UserdataTypeFastReflect : UserdataType
{
    protected readonly IOrvexFastReflectClass m_FastReflectClass;
    protected readonly UserdataMethodFastReflect m_Constructor;
    private readonly IOrvexFastReflectValueClass? m_ValueClass;

    public UserdataTypeFastReflect(System.Type type, IOrvexFastReflectClass fastReflectClass) : base(type)
    {
        m_FastReflectClass = fastReflectClass;
        // Fetched once here and reused by each CreateInstance, so the binding class must be able
        // to supply it at this point.
        m_Constructor = fastReflectClass.GetConstructor();
        // Null when the binding class lacks direct reads; TryGetScriptValue then falls back to the
        // base implementation.
        m_ValueClass = fastReflectClass as IOrvexFastReflectValueClass;
    }

    public IOrvexFastReflectClass FastReflectClass => m_FastReflectClass;

    public override ScriptUserdata CreateInstance(ScriptValue[] parameters, int length) => Construct(m_Constructor, parameters, length);

    public override bool TryGetValue(object? obj, string name, out object? value) => m_FastReflectClass.TryGetValue(obj, name, out value);

    public override bool TryGetScriptValue(object? obj, string name, out ScriptValue value) =>
        m_ValueClass != null ? m_ValueClass.TryGetScriptValue(obj, name, out value) : base.TryGetScriptValue(obj, name, out value);

    public override void SetValue(object? obj, string name, ScriptValue value) => m_FastReflectClass.SetValue(obj, name, value);

    public override UserdataMethod? GetMethod(string name) => m_FastReflectClass.GetMethod(name);

    public override System.Type? GetVariableType(string name) => m_FastReflectClass.GetVariableType(name);
}
