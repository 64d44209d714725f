/*
 * Carries one overload's signature and dispatcher number from a generated binding class into the
 * FunctionData constructors.
 */
namespace Orvex.Userdata;

/// <summary>The description of one generated overload.</summary>
public readonly struct OrvexFastReflectMethodInfo
{
    public readonly bool IsStatic;
    public readonly System.Type[] ParameterType;
    public readonly bool[] RefOut;
    /// <summary>
    /// Element type of the params array, or null without one; ParameterType still includes the
    /// array's own slot.
    /// </summary>
    public readonly System.Type? ParamType;
    public readonly int MethodIndex;

    public OrvexFastReflectMethodInfo(bool isStatic, System.Type[] parameterType, bool[] refOut, System.Type? paramType, int methodIndex)
    {
        IsStatic = isStatic;
        ParameterType = parameterType;
        RefOut = refOut;
        ParamType = paramType;
        MethodIndex = methodIndex;
    }
}
