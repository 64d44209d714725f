using System.Reflection;

namespace Orvex.Userdata;

public class UserdataField : UserdataVariable
{
    protected readonly FieldInfo m_Field;

    public UserdataField(FieldInfo field)
    {
        m_Field = field;
        FieldType = field.FieldType;
    }

    public override object? GetValue(object? obj)
    {
        if (obj == null && !m_Field.IsStatic) throw NoTarget(m_Field);
        return m_Field.GetValue(obj);
    }

    public override void SetValue(object? obj, object? value)
    {
        if (obj == null && !m_Field.IsStatic) throw NoTarget(m_Field);
        m_Field.SetValue(obj, value);
    }

    internal static ExecutionException NoTarget(MemberInfo member) =>
        new("类[" + member.DeclaringType?.FullName + "] 实例变量:[" + member.Name + "]必须通过实例访问");
}
