/*
 * Defines the full set of operations a script object can answer and gives each a default. Reads,
 * writes, comparisons, arithmetic and calls throw an ExecutionException that names the type,
 * whereas equality falls back to reference identity, CallAsync to Call, and Clone to the object
 * itself. Subclasses override only what they support. Host code enters through call or
 * CallNoParameters, which both end in the virtual Call.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex.Runtime;

namespace Orvex;

/// <summary>
/// Base of every script-visible object. The interpreter never looks at the concrete class: every
/// operation goes through these virtuals, and each default refuses with a fixed message rather
/// than failing in some other way.
/// </summary>
public abstract class ScriptObject
{
    // ---- host-level operations

    public override bool Equals(object? obj) => Equals(ScriptValue.CreateValue(obj));

    /// <summary>
    /// Identity hash, in step with the default Equals. A subclass that overrides
    /// Equals(ScriptValue) must override this too, or equal objects would land in different hash
    /// buckets; ScriptScriptBindFunctionBase does both.
    /// </summary>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => base.ToString() ?? "";

    // ---- script operations, in slot order

    public virtual object Value => this;

    public virtual System.Type ValueType => GetType();

    public virtual System.Type Type => GetType();

    /// <summary>
    /// Goes into the refusal messages below, so an override changes how the type is named in all of
    /// them.
    /// </summary>
    public virtual string ValueTypeName => GetType().Name;

    /// <summary>
    /// The key overloads are independent: none converts its key and tries another. An object that
    /// overrides only the string form still refuses numbers; a plain ScriptType asked for the long
    /// key 5 throws "类型[ScriptType]不支持获取变量 Long : 5".
    /// </summary>
    public virtual ScriptValue GetValueByIndex(int key) =>
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "类型[{0}]不支持获取变量 Index : {1}", ValueTypeName, key));

    public virtual ScriptValue GetValue(string key) =>
        throw new ExecutionException("类型[" + ValueTypeName + "]不支持获取变量 String : " + key);

    /// <summary>
    /// Formatted by NumberToString and the invariant culture, so the message does not change with
    /// the host's regional settings.
    /// </summary>
    public virtual ScriptValue GetValue(double key) =>
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "类型[{0}]不支持获取变量 Double : {1}", ValueTypeName, ScriptValue.NumberToString(key)));

    public virtual ScriptValue GetValue(long key) =>
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "类型[{0}]不支持获取变量 Long : {1}", ValueTypeName, key));

    public virtual ScriptValue GetValue(object key) =>
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "类型[{0}]不支持获取变量 Object : {1}", ValueTypeName, ScriptValue.HostToString(key)));

    public virtual void SetValueByIndex(int key, ScriptValue value) =>
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "Object类型[{0}]不支持获取变量 Index : {1}", ValueTypeName, key));

    public virtual void SetValue(string key, ScriptValue value) =>
        throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持设置变量 String : " + key);

    public virtual void SetValue(double key, ScriptValue value) =>
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "Object类型[{0}]不支持设置变量 Double : {1}", ValueTypeName, ScriptValue.NumberToString(key)));

    public virtual void SetValue(long key, ScriptValue value) =>
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "Object类型[{0}]不支持设置变量 Long : {1}", ValueTypeName, key));

    public virtual void SetValue(object key, ScriptValue value) =>
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "Object类型[{0}]不支持设置变量 Object : {1}", ValueTypeName, ScriptValue.HostToString(key)));

    /// <summary>
    /// The four orderings are not derived from one another: a type that overrides Less still
    /// refuses Greater, LessOrEqual and GreaterOrEqual until it overrides those as well.
    /// </summary>
    public virtual bool Less(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [<] 运算");

    public virtual bool LessOrEqual(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [<=] 运算");

    public virtual bool Greater(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [>] 运算");

    public virtual bool GreaterOrEqual(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [>=] 运算");

    /// <summary>
    /// Equals(object) wraps its argument and dispatches here, so overriding this one method changes
    /// both forms of equality.
    /// </summary>
    public virtual bool Equals(ScriptValue obj) => EqualReference(obj);

    public virtual ScriptValue Plus(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [+] 运算");

    public virtual ScriptValue Minus(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [-] 运算");

    public virtual ScriptValue Multiply(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [*] 运算");

    public virtual ScriptValue Divide(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [/] 运算");

    public virtual ScriptValue Modulo(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [%] 运算");

    public virtual ScriptValue InclusiveOr(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [|] 运算");

    public virtual ScriptValue Combine(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [&] 运算");

    public virtual ScriptValue XOR(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [^] 运算");

    public virtual ScriptValue Shi(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [<<] 运算");

    public virtual ScriptValue Shr(ScriptValue obj) => throw new ExecutionException("Object类型[" + ValueTypeName + "]不支持 [>>] 运算");

    /// <summary>
    /// Only the first length entries of parameters belong to the call. The array may be the longer
    /// shared buffer, with leftovers from earlier calls behind them, so parameters.Length must not
    /// be taken as the argument count. An implementation that runs other calls has to read its
    /// arguments first, because a nested call can overwrite them.
    /// </summary>
    public virtual ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        throw new ExecutionException("类型[" + ValueTypeName + "]不支持函数调用");

    /// <summary>
    /// Separate from the overload without baseType: overriding that one does not enable base calls.
    /// </summary>
    public virtual ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        throw new ExecutionException("类型[" + ValueTypeName + "]不支持base函数调用");

    /// <summary>
    /// An object without an asynchronous form simply runs to its end here, and the awaiting side
    /// receives the finished result. Asynchronous functions override this to return their iterator.
    /// </summary>
    public virtual ScriptValue CallAsync(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        Call(thisObject, parameters, length);

    public virtual ScriptValue CallAsync(ScriptValue thisObject, ScriptValue[] parameters, int length, ScriptType baseType) =>
        Call(thisObject, parameters, length, baseType);

    /// <summary>
    /// Returns the same object even for a deep clone, so a mutable type that does not override this
    /// stays shared between the source and its clone.
    /// </summary>
    public virtual ScriptObject Clone(bool deep) => this;

    // ---- non-virtual helpers

    /// <summary>The object as a type-1 value; a struct copy, so nothing is allocated.</summary>
    public ScriptValue ThisValue
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => new(this);
    }

    /// <summary>Reference identity, whatever <see cref="Equals(ScriptValue)"/> was overridden to do.</summary>
    public bool EqualReference(ScriptValue obj) =>
        obj.valueType == ScriptValue.scriptValueType && ReferenceEquals(obj.objectValue, this);

    /// <summary>
    /// Order matters, and overflow wraps. For h1 = 3 and h2 = 5 the result is 99 ^ 5 = 102;
    /// swapped, it is 165 ^ 3 = 166.
    /// </summary>
    public static int CombineHashCodes(int h1, int h2) => unchecked(h2 ^ (h1 * 33));

    /// <summary>Host-side call through the shared argument buffer: at most 128 arguments.</summary>
    public ScriptValue call(ScriptValue thisObject, params object?[] args)
    {
        var parameters = OrvexUtil.Parameters;
        // Slots past args.Length keep whatever an earlier call left there, which is why the count
        // is passed along with the buffer.
        for (var i = 0; i < args.Length; i++) parameters[i] = ScriptValue.CreateValue(args[i]);
        return Call(thisObject, parameters, args.Length);
    }

    /// <summary>
    /// Writes nothing to the shared argument buffer, so arguments already placed there are still
    /// intact when Call begins.
    /// </summary>
    public ScriptValue CallNoParameters(ScriptValue thisObject) => Call(thisObject, OrvexUtil.VALUE_EMPTY, 0);
}
