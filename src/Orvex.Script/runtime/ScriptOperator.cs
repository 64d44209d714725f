/*
 * Holds the string keys under which types store their operator, constructor and conversion
 * members, so that definition and lookup agree on the spelling.
 */
namespace Orvex.Runtime;

/// <summary>The fixed member names through which objects answer the engine's operators.</summary>
public static class ScriptOperator
{
    public const string Plus = "+";
    public const string Minus = "-";
    public const string Multiply = "*";
    public const string Divide = "/";
    public const string Modulo = "%";
    public const string InclusiveOr = "|";
    public const string Combine = "&";
    public const string XOR = "^";
    public const string Shi = "<<";
    public const string Shr = ">>";
    public const string Greater = ">";
    public const string GreaterOrEqual = ">=";
    public const string Less = "<";
    public const string LessOrEqual = "<=";
    /// <summary>
    /// ScriptType.SetValue compares against this key to refresh its cached m_EqualFunction, which
    /// EqualFunction then seeks along the parent chain.
    /// </summary>
    public const string Equal = "==";
    public const string Constructor = "constructor";
    public const string Invoke = "()";
    public const string getHashCode = "getHashCode";
    public const string toString = "toString";
}
