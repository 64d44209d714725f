/*
 * Reads and writes one host property through reflection, with a compiled read as the quicker way
 * to a script value. When TryGetScriptValue returns false, the caller falls back to GetValue.
 */
using System.Reflection;

namespace Orvex.Userdata;

/// <summary>A reflected property; a class's or a static one gets a compiled getter after a few reads.</summary>
public class UserdataProperty : UserdataVariable
{
    protected readonly PropertyInfo m_Property;
    private readonly bool m_IsStatic;
    private readonly CompiledRead m_Read;

    public UserdataProperty(PropertyInfo property)
    {
        m_Property = property;
        FieldType = property.PropertyType;
        // Either accessor tells whether the property is static, so a write-only one is covered by
        // its setter.
        m_IsStatic = (property.GetMethod ?? property.SetMethod)?.IsStatic ?? false;
        m_Read = new CompiledRead(property, m_IsStatic);
    }

    public override object? GetValue(object? obj)
    {
        if (obj == null && !m_IsStatic) throw UserdataField.NoTarget(m_Property);
        // DoNotWrapExceptions lets an exception thrown by the getter reach the caller as itself,
        // not inside a TargetInvocationException.
        return m_Property.GetValue(obj, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    public override void SetValue(object? obj, object? value)
    {
        if (obj == null && !m_IsStatic) throw UserdataField.NoTarget(m_Property);
        m_Property.SetValue(obj, value, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    public override bool TryGetScriptValue(object? obj, out ScriptValue value) => m_Read.TryRead(obj, out value);
}
