namespace Orvex.Userdata;

/// <summary>A description served by a generated binding class; it caches nothing itself.</summary>
public class UserdataTypeFastReflect : UserdataType
{
    protected readonly IOrvexFastReflectClass m_FastReflectClass;
    protected readonly UserdataMethodFastReflect m_Constructor;
    private readonly IOrvexFastReflectValueClass? m_ValueClass;
    private readonly bool m_PlainInstances;

    public UserdataTypeFastReflect(System.Type type, IOrvexFastReflectClass fastReflectClass) : base(type)
    {
        m_FastReflectClass = fastReflectClass;
        m_Constructor = fastReflectClass.GetConstructor();
        m_ValueClass = fastReflectClass as IOrvexFastReflectValueClass;
        m_PlainInstances = IsPlainHostType(type);
    }

    public IOrvexFastReflectClass FastReflectClass => m_FastReflectClass;

    // The dispatcher's unboxed path reads the arguments without boxing them. Its result is the
    // wrapper this description would make whenever script values hold the type as a plain host
    // object; numbers, texts, lists, delegates and the like become other values, so those types
    // keep the boxed path.
    public override ScriptUserdata CreateInstance(ScriptValue[] parameters, int length)
    {
        if (!m_PlainInstances) return new ScriptUserdataObject(m_Constructor.Call(false, null, parameters, length)!, this);
        var created = m_Constructor.CallValue(false, null, parameters, length);
        if (created.objectValue is ScriptUserdataObject made && ReferenceEquals(made.UserdataType, this)) return made;
        return new ScriptUserdataObject(created.Value!, this);
    }

    // Whether ScriptValue.CreateValue wraps an instance of the type in a ScriptUserdataObject.
    private static bool IsPlainHostType(System.Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && type != typeof(decimal) && type != typeof(ScriptValue)
        && Nullable.GetUnderlyingType(type) == null
        && !typeof(System.Collections.IList).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(ScriptObject).IsAssignableFrom(type) && !typeof(System.Type).IsAssignableFrom(type);

    public override bool TryGetValue(object? obj, string name, out object? value) => m_FastReflectClass.TryGetValue(obj, name, out value);

    public override bool TryGetScriptValue(object? obj, string name, out ScriptValue value) =>
        m_ValueClass != null ? m_ValueClass.TryGetScriptValue(obj, name, out value) : base.TryGetScriptValue(obj, name, out value);

    public override void SetValue(object? obj, string name, ScriptValue value) => m_FastReflectClass.SetValue(obj, name, value);

    public override UserdataMethod? GetMethod(string name) => m_FastReflectClass.GetMethod(name);

    public override System.Type? GetVariableType(string name) => m_FastReflectClass.GetVariableType(name);
}
