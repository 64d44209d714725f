using System.Reflection;

namespace Orvex.Userdata;

/// <summary>
/// The compiled read of one reflected field or property, made after a few reads as compiled method
/// calls are. It declines (false) until then, for shapes it cannot compile and for a target that is
/// not of the member's type, so that reflection runs and raises its own errors there.
/// </summary>
internal sealed class CompiledRead(MemberInfo member, bool isStatic)
{
    private readonly System.Type m_Declaring = member.DeclaringType ?? typeof(object);
    private CompileCountdown m_Countdown;
    private Func<object?, ScriptValue>? m_Getter;

    public bool TryRead(object? target, out ScriptValue value)
    {
        var getter = m_Getter;
        if (getter == null)
        {
            if (!m_Countdown.Due() || (getter = m_Getter = ReflectInvoker.CreateGetter(member)) == null)
            {
                value = default;
                return false;
            }
        }
        if (!isStatic && !m_Declaring.IsInstanceOfType(target))
        {
            value = default;
            return false;
        }
        value = getter(target);
        return true;
    }
}
