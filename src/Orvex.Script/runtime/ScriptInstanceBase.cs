/*
 * Gives script objects their behaviour by looking up members through the prototype and calling
 * them with the object as `this`. Operators and comparisons go through CallOperator, which throws
 * when the member is missing, while equality, hash and text fall back to a default. A single
 * operand, or up to four host arguments, travels in the shared OrvexUtil.Parameters buffer, so its
 * contents must not be relied on after a further call. Subclasses supply the JSON form and can
 * override Call to run code of their own.
 */
using System.Runtime.CompilerServices;
using Orvex.Function;
using Orvex.Library;

namespace Orvex.Runtime;

/// <summary>
/// An object that belongs to a type: operators, comparison, equality, hash, text and calls become
/// calls of the members with the fixed names of <see cref="ScriptOperator"/> found along the chain.
/// </summary>
public abstract class ScriptInstanceBase : ScriptObject
{
    protected ScriptType m_Prototype;

    protected ScriptInstanceBase(ScriptType prototype) => m_Prototype = prototype;

    public Script script => m_Prototype.m_Script;

    /// <summary>None stands for the engine's Object type.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public ScriptType Prototype
    {
        get => m_Prototype;
        // The engine is reached through the old prototype, so m_Prototype must already be set
        // here. The `script` property follows the new type from now on.
        set => m_Prototype = value ?? m_Prototype.m_Script.TypeObject;
    }

    public override int GetHashCode()
    {
        // Without a member the hash is by identity, which fits the default reference equality. A
        // class that defines equality by content needs a member giving equal objects the same
        // number, or hashed sets and maps will miss them.
        var function = ScriptType.AsFunction(m_Prototype.GetValueNoDefault(ScriptOperator.getHashCode));
        if (function == null) return RuntimeHelpers.GetHashCode(this);
        return function.Call(ThisValue, OrvexUtil.VALUE_EMPTY, 0).ToInt32();
    }

    public override string ToString()
    {
        var function = ScriptType.AsFunction(m_Prototype.GetValueNoDefault(ScriptOperator.toString));
        if (function == null) return "Object<" + m_Prototype + ">";
        return function.Call(ThisValue, OrvexUtil.VALUE_EMPTY, 0).ToString();
    }

    /// <summary>Always the default text, whether or not the class has a "toString" member.</summary>
    public override string ValueTypeName => "Object<" + m_Prototype + ">";

    public override ScriptValue GetValue(string key) => m_Prototype.GetValue(key, this);

    /// <summary>
    /// Each ordering needs its own member: a type with Less alone still throws on Greater, as
    /// nothing is derived from another comparison or from equality.
    /// </summary>
    public override bool Less(ScriptValue obj) => CallCompare(ScriptOperator.Less, obj);

    public override bool LessOrEqual(ScriptValue obj) => CallCompare(ScriptOperator.LessOrEqual, obj);

    public override bool Greater(ScriptValue obj) => CallCompare(ScriptOperator.Greater, obj);

    public override bool GreaterOrEqual(ScriptValue obj) => CallCompare(ScriptOperator.GreaterOrEqual, obj);

    public override bool Equals(ScriptValue obj)
    {
        var function = m_Prototype.EqualFunction;
        // A missing member is no error here, unlike for the ordering operators.
        if (function == null) return EqualReference(obj);
        OrvexUtil.Parameters[0] = obj;
        // Only the true value counts: a member that answers 1 makes the objects unequal.
        return function.Call(ThisValue, OrvexUtil.Parameters, 1).valueType == ScriptValue.trueValueType;
    }

    public override bool Equals(object? obj) => base.Equals(obj);

    public override ScriptValue Plus(ScriptValue obj) => CallOperator(ScriptOperator.Plus, obj);

    public override ScriptValue Minus(ScriptValue obj) => CallOperator(ScriptOperator.Minus, obj);

    public override ScriptValue Multiply(ScriptValue obj) => CallOperator(ScriptOperator.Multiply, obj);

    public override ScriptValue Divide(ScriptValue obj) => CallOperator(ScriptOperator.Divide, obj);

    public override ScriptValue Modulo(ScriptValue obj) => CallOperator(ScriptOperator.Modulo, obj);

    public override ScriptValue InclusiveOr(ScriptValue obj) => CallOperator(ScriptOperator.InclusiveOr, obj);

    public override ScriptValue Combine(ScriptValue obj) => CallOperator(ScriptOperator.Combine, obj);

    public override ScriptValue XOR(ScriptValue obj) => CallOperator(ScriptOperator.XOR, obj);

    public override ScriptValue Shi(ScriptValue obj) => CallOperator(ScriptOperator.Shi, obj);

    public override ScriptValue Shr(ScriptValue obj) => CallOperator(ScriptOperator.Shr, obj);

    /// <summary>Calls the "()" member with the object itself as `this`; the caller's `this` is not passed on.</summary>
    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length)
    {
        var function = ScriptType.AsFunction(m_Prototype.GetValue(ScriptOperator.Invoke));
        // The base call gets the caller's own `this`, as no member took over.
        if (function == null) return base.Call(thisObject, parameters, length);
        return function.Call(ThisValue, parameters, length);
    }

    /// <summary>
    /// Defaults for objects with no fields of their own: nothing is found, and deleting or clearing
    /// does nothing.
    /// </summary>
    public virtual bool HasValue(string key) => false;

    public virtual void DelValue(string key) { }

    public virtual void ClearVariables() { }

    public abstract void SerializerJson(OrvexJsonSerializer serializer);

    public ScriptValue CallOperator(string operatorName, ScriptValue value)
    {
        var function = ScriptType.AsFunction(m_Prototype.GetValue(operatorName));
        if (function == null) throw new ExecutionException("类型[" + ValueTypeName + "]不支持 [" + operatorName + "] 运算");
        // For a + b, Plus arrives here with b as the value: a becomes `this` and b the only
        // argument.
        OrvexUtil.Parameters[0] = value;
        return function.Call(ThisValue, OrvexUtil.Parameters, 1);
    }

    /// <summary>Holds only when the member answers exactly true.</summary>
    public bool CallCompare(string operatorName, ScriptValue value) =>
        CallOperator(operatorName, value).valueType == ScriptValue.trueValueType;

    // Host-side call helpers: arguments through the shared buffer, `this` null.

    public ScriptValue Call(ScriptValue p1)
    {
        // Later slots can still hold values from earlier calls, so the callee must go by the
        // length, here 1.
        var parameters = OrvexUtil.Parameters;
        parameters[0] = p1;
        return Call(ScriptValue.Null, parameters, 1);
    }

    public ScriptValue Call(ScriptValue p1, ScriptValue p2)
    {
        var parameters = OrvexUtil.Parameters;
        parameters[0] = p1;
        parameters[1] = p2;
        return Call(ScriptValue.Null, parameters, 2);
    }

    public ScriptValue Call(ScriptValue p1, ScriptValue p2, ScriptValue p3)
    {
        var parameters = OrvexUtil.Parameters;
        parameters[0] = p1;
        parameters[1] = p2;
        parameters[2] = p3;
        return Call(ScriptValue.Null, parameters, 3);
    }

    public ScriptValue Call(ScriptValue p1, ScriptValue p2, ScriptValue p3, ScriptValue p4)
    {
        var parameters = OrvexUtil.Parameters;
        parameters[0] = p1;
        parameters[1] = p2;
        parameters[2] = p3;
        parameters[3] = p4;
        return Call(ScriptValue.Null, parameters, 4);
    }

    public ScriptValue Call(ScriptValue[] args, int length) => Call(ScriptValue.Null, args, length);
}
