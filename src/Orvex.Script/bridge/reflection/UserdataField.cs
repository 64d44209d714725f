/*
 * Reads and writes one static or instance field: GetValue and SetValue go through reflection with
 * host values, while TryGetScriptValue relies wholly on m_Read.
 */
using System.Reflection;

namespace Orvex.Userdata;

/// <summary>A reflected field; after a few reads it gets a compiled getter, so reading a number boxes nothing.</summary>
public class UserdataField : UserdataVariable
{
    protected readonly FieldInfo m_Field;
    private readonly CompiledRead m_Read;

    public UserdataField(FieldInfo field)
    {
        m_Field = field;
        FieldType = field.FieldType;
        m_Read = new CompiledRead(field, field.IsStatic);
    }

    public override object? GetValue(object? obj)
    {
        // A static field ignores the target, so null is allowed there; for an instance field it
        // becomes a script error naming type and field before reflection is reached.
        if (obj == null && !m_Field.IsStatic) throw NoTarget(m_Field);
        return m_Field.GetValue(obj);
    }

    public override void SetValue(object? obj, object? value)
    {
        if (obj == null && !m_Field.IsStatic) throw NoTarget(m_Field);
        m_Field.SetValue(obj, value);
    }

    public override bool TryGetScriptValue(object? obj, out ScriptValue value) => m_Read.TryRead(obj, out value);

    internal static ExecutionException NoTarget(MemberInfo member) =>
        new("类[" + member.DeclaringType?.FullName + "] 实例变量:[" + member.Name + "]必须通过实例访问");
}
