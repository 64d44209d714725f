namespace Orvex.Userdata;

/// <summary>A host callback that scripts can call; its value is the callback.</summary>
public class ScriptUserdataDelegate : ScriptUserdata
{
    protected readonly Delegate m_Delegate;
    protected readonly System.Type[] m_Types;
    protected readonly object?[] m_Objects;

    public ScriptUserdataDelegate(Delegate value) : base(value, value.GetType())
    {
        m_Delegate = value;
        // The callback type's own signature, which is what a dynamic invocation must match.
        var parameters = value.GetType().GetMethod("Invoke")!.GetParameters();
        if (parameters.Length == 0)
        {
            m_Types = OrvexUtil.TYPE_EMPTY;
            m_Objects = OrvexUtil.OBJECT_EMPTY;
            return;
        }
        m_Types = new System.Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++) m_Types[i] = parameters[i].ParameterType;
        m_Objects = new object?[parameters.Length];
    }
}
