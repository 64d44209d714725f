namespace Orvex.Userdata;

/// <summary>The parameterless construction every value type has, declared or not: its default instance.</summary>
public class FunctionDataStructConstructor : FunctionData
{
    private readonly System.Type m_Type;

    public FunctionDataStructConstructor(System.Type type)
        : base(OrvexUtil.TYPE_EMPTY, OrvexUtil.OBJECT_EMPTY, OrvexUtil.BOOL_EMPTY, 0, null) => m_Type = type;

    public override object? Invoke(object? target, object?[] args) => Activator.CreateInstance(m_Type);
}
