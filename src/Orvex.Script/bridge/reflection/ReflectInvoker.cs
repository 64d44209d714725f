/*
 * Turns reflected members into compiled expression trees that read script values straight from the
 * argument array and give back a script value. For each parameter, Arguments and Argument choose a
 * conversion expression together with a mask of admitted kinds and a further type check, and
 * Result wraps what the member returns. TryInvoke must test masks and checks before it runs the
 * delegate, since the compiled conversions turn an unexpected kind into a default or a failed
 * cast. CreateGetter shares Result but returns a bare delegate with no checks of its own.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Orvex.Function;

namespace Orvex.Userdata;

/// <summary>
/// A compiled call of one reflected method or constructor for the argument kinds whose conversion it reproduces
/// exactly (numbers to primitives, texts, booleans, objects of the parameter's own type, null); any
/// other argument makes the caller take the reflection path, so results never differ between the two.
/// </summary>
internal sealed class ReflectInvoker
{
    private delegate ScriptValue Invoker(object? target, ScriptValue[] args);

    /// <summary>
    /// The test made after the kind mask has passed: None trusts the mask alone, Instance wants a
    /// host object assignable to the parameter, Exact wants that very type, and Delegate is
    /// Instance that also lets a script function through.
    /// </summary>
    private enum Check : byte { None, Instance, Exact, Delegate }

    /// <summary>
    /// Each kind is one bit at the position of its valueType, so a parameter's admitted kinds fit
    /// in one int and are tested with a single AND.
    /// </summary>
    private const int c_Null = 1 << ScriptValue.nullValueType;
    private const int c_Script = 1 << ScriptValue.scriptValueType;
    private const int c_Double = 1 << ScriptValue.doubleValueType;
    private const int c_Long = 1 << ScriptValue.longValueType;
    private const int c_Bool = 1 << ScriptValue.trueValueType | 1 << ScriptValue.falseValueType;
    private const int c_String = 1 << ScriptValue.stringValueType;
    private const int c_Object = 1 << ScriptValue.objectValueType;
    private const int c_All = 0xFF;

    private readonly Invoker m_Invoker;
    private readonly System.Type? m_Target;
    /// <summary>
    /// Runs parallel to m_Checks and m_Types, one element per parameter in declaration order; its
    /// length is also the exact argument count TryInvoke demands.
    /// </summary>
    private readonly int[] m_Kinds;
    private readonly Check[] m_Checks;
    private readonly System.Type[] m_Types;

    private ReflectInvoker(Invoker invoker, System.Type? target, int[] kinds, Check[] checks, System.Type[] types)
    {
        m_Invoker = invoker;
        m_Target = target;
        m_Kinds = kinds;
        m_Checks = checks;
        m_Types = types;
    }

    /// <summary>
    /// False is returned only before the member runs, so the caller can take the reflection path
    /// without calling it twice. An exception thrown by the member itself passes through.
    /// </summary>
    public bool TryInvoke(object? target, ScriptValue[] args, int length, out ScriptValue result)
    {
        var kinds = m_Kinds;
        // The count must match exactly, so calls that rely on default values or on a spread params
        // list are refused here. A null target fails IsInstanceOfType, which keeps it away from an
        // instance method; static methods and constructors have no m_Target and skip that test.
        if (length != kinds.Length || (m_Target != null && !m_Target.IsInstanceOfType(target)))
        {
            result = default;
            return false;
        }
        for (var i = 0; i < kinds.Length; i++)
        {
            var value = args[i];
            // A string passed to an int parameter fails here: the mask holds null, double and
            // long, and the string bit is not among them.
            if ((kinds[i] & (1 << value.valueType)) == 0 || (m_Checks[i] != Check.None && !Admits(m_Checks[i], m_Types[i], value)))
            {
                result = default;
                return false;
            }
        }
        result = m_Invoker(target, args);
        return true;
    }

    private static bool Admits(Check check, System.Type type, ScriptValue value)
    {
        if (value.valueType == ScriptValue.nullValueType) return true;
        // A script function is not itself an instance of the delegate type, so it is admitted
        // before the host test; ChangeType then has to supply the delegate.
        if (check == Check.Delegate && value.valueType == ScriptValue.scriptValueType && value.scriptValue is ScriptFunction) return true;
        var host = value.Value;
        if (host == null) return check != Check.Exact;
        // Exact compares runtime types because ToStruct would silently give the default for any
        // other. A boxed value never has a Nullable type, so an int? parameter admits only null
        // here and leaves numbers to reflection.
        return check == Check.Exact ? host.GetType() == type : type.IsInstanceOfType(host);
    }

    /// <summary>The compiled form of a method, or null when its shape is one the reflection path must keep.</summary>
    public static ReflectInvoker? Create(MethodInfo method)
    {
        var declaring = method.DeclaringType;
        // An instance method of a struct is refused because the cast from object would unbox a
        // copy, and changes made by the method would miss the boxed target.
        if (declaring == null || method.ContainsGenericParameters || (!method.IsStatic && declaring.IsValueType)) return null;
        var returnType = method.ReturnType;
        // None of these can be boxed, which the general case in Result depends on.
        if (returnType.IsByRef || returnType.IsPointer || returnType.IsByRefLike) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(ScriptValue[]), "args");
        if (!Arguments(method.GetParameters(), args, out var arguments, out var kinds, out var checks, out var types)) return null;
        try
        {
            // The cast to the declaring type cannot fail at run time, because that same type is
            // stored as m_Target and tested by TryInvoke first.
            Expression call = method.IsStatic
                ? Expression.Call(method, arguments)
                : Expression.Call(Expression.Convert(target, declaring), method, arguments);
            var invoker = Expression.Lambda<Invoker>(Result(call, returnType), target, args).Compile();
            return new ReflectInvoker(invoker, method.IsStatic ? null : declaring, kinds, checks, types);
        }
        catch (Exception)
        {
            // Covers building and compiling only: a member the expression compiler rejects just
            // stays on the reflection path.
            return null;
        }
    }

    /// <summary>The compiled form of a constructor (the new object made a script value as a boxed one would be), or null.</summary>
    public static ReflectInvoker? Create(ConstructorInfo constructor)
    {
        var declaring = constructor.DeclaringType;
        if (declaring == null || constructor.IsStatic || declaring.IsAbstract || declaring.ContainsGenericParameters || declaring.IsByRefLike) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var args = Expression.Parameter(typeof(ScriptValue[]), "args");
        if (!Arguments(constructor.GetParameters(), args, out var arguments, out var kinds, out var checks, out var types)) return null;
        try
        {
            // The cast to object boxes a struct, so classes and structs reach CreateValue alike.
            // The target parameter stays unused but is needed to match Invoker.
            var body = Expression.Call(s_CreateValue, Expression.Convert(Expression.New(constructor, arguments), typeof(object)));
            var invoker = Expression.Lambda<Invoker>(body, target, args).Compile();
            return new ReflectInvoker(invoker, null, kinds, checks, types);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// A compiled read of a field, or of a property of a class or a static one, as a script value; null
    /// for the shapes reflection keeps (constants, indexers, by-reference values, a struct's property,
    /// whose getter would run on a copy). The caller checks the target's type first.
    /// </summary>
    public static Func<object?, ScriptValue>? CreateGetter(MemberInfo member)
    {
        var declaring = member.DeclaringType;
        if (declaring == null || declaring.ContainsGenericParameters) return null;
        var target = Expression.Parameter(typeof(object), "target");
        Expression read;
        System.Type type;
        switch (member)
        {
            // Fields of structs are fine, unlike struct properties: reading a field from the
            // unboxed value runs no code that could change a copy.
            case FieldInfo field when !field.IsLiteral:
                type = field.FieldType;
                read = field.IsStatic ? Expression.Field(null, field) : Expression.Field(Expression.Convert(target, declaring), field);
                break;
            // A property with no getter fails this pattern and ends in the null of the default
            // case.
            case PropertyInfo property when property.GetMethod is { } getter && property.GetIndexParameters().Length == 0
                && (getter.IsStatic || !declaring.IsValueType):
                type = property.PropertyType;
                read = getter.IsStatic ? Expression.Property(null, property) : Expression.Property(Expression.Convert(target, declaring), property);
                break;
            default:
                return null;
        }
        if (type.IsByRef || type.IsPointer || type.IsByRefLike) return null;
        try
        {
            return Expression.Lambda<Func<object?, ScriptValue>>(Result(read, type), target).Compile();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// False means one parameter cannot be compiled; the arrays are then only partly filled and
    /// must be dropped.
    /// </summary>
    private static bool Arguments(ParameterInfo[] parameters, ParameterExpression args, out Expression[] arguments, out int[] kinds,
        out Check[] checks, out System.Type[] types)
    {
        kinds = new int[parameters.Length];
        checks = new Check[parameters.Length];
        types = new System.Type[parameters.Length];
        arguments = new Expression[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (type.IsByRef || type.IsPointer || type.IsByRefLike || parameters[i].IsOut) return false;
            types[i] = type;
            Expression value = Expression.ArrayIndex(args, Expression.Constant(i));
            arguments[i] = Argument(type, value, out kinds[i], out checks[i]);
        }
        return true;
    }

    /// <summary>
    /// The order of the tests matters: bool is itself primitive and would otherwise look for a
    /// helper named ToBoolean, and object and string would fall to the last case, which admits no
    /// numbers.
    /// </summary>
    private static Expression Argument(System.Type type, Expression value, out int kinds, out Check check)
    {
        check = Check.None;
        if (type == OrvexUtil.TYPE_VALUE)
        {
            kinds = c_All;
            return value;
        }
        if (type == OrvexUtil.TYPE_OBJECT)
        {
            kinds = c_All;
            return Expression.Call(s_ChangeType, value, Expression.Constant(type, typeof(System.Type)));
        }
        if (type == OrvexUtil.TYPE_STRING)
        {
            // Booleans and objects are left out, so turning them into text remains the work of the
            // reflection path.
            kinds = c_Null | c_String | c_Double | c_Long;
            return Expression.Call(Helper(nameof(ToText)), value);
        }
        if (type == OrvexUtil.TYPE_BOOL)
        {
            kinds = c_Null | c_Bool | c_Double | c_Long;
            return Expression.Call(Helper(nameof(ToBool)), value);
        }
        if (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint))
        {
            kinds = c_Null | c_Double | c_Long;
            // The helper is found by the runtime name of the type, Int32 giving ToInt32 and Single
            // giving ToSingle, so these helpers cannot be renamed freely.
            return Expression.Call(Helper("To" + type.Name), value);
        }
        if (type.IsValueType)
        {
            // Structures, enums, characters: only an object of exactly that type, or null for the default.
            kinds = c_Null | c_Script | c_Object;
            check = Check.Exact;
            return Expression.Call(Helper(nameof(ToStruct)).MakeGenericMethod(type), value);
        }
        kinds = c_Null | c_Script | c_Object;
        check = OrvexUtil.TYPE_DELEGATE.IsAssignableFrom(type) ? Check.Delegate : Check.Instance;
        // ChangeType returns object, hence the outer cast to the parameter's class, interface or
        // delegate type.
        return Expression.Convert(Expression.Call(s_ChangeType, value, Expression.Constant(type, typeof(System.Type))), type);
    }

    private static Expression Result(Expression call, System.Type type)
    {
        // A void call has no value, so the block runs it and then yields the null script value.
        if (type == OrvexUtil.TYPE_VOID) return Expression.Block(call, Expression.Field(null, typeof(ScriptValue), nameof(ScriptValue.Null)));
        if (type == OrvexUtil.TYPE_VALUE) return call;
        if (type == OrvexUtil.TYPE_DOUBLE) return Expression.New(s_FromDouble, call);
        // All of these fit a double exactly, even the largest uint, 4294967295. A long does not:
        // 9007199254740993 would become 9007199254740992, so it has its own constructor below.
        if (type == OrvexUtil.TYPE_INT || type == OrvexUtil.TYPE_FLOAT || type == OrvexUtil.TYPE_SHORT || type == OrvexUtil.TYPE_USHORT ||
            type == OrvexUtil.TYPE_BYTE || type == OrvexUtil.TYPE_SBYTE || type == OrvexUtil.TYPE_UINT)
            return Expression.New(s_FromDouble, Expression.Convert(call, typeof(double)));
        if (type == OrvexUtil.TYPE_LONG) return Expression.New(s_FromLong, call);
        if (type == OrvexUtil.TYPE_BOOL) return Expression.Call(Helper(nameof(FromBool)), call);
        if (type == OrvexUtil.TYPE_STRING) return Expression.New(s_FromString, call);
        // Whatever is left, such as ulong, char, enums, structs and classes, is boxed if need be
        // and left to CreateValue.
        return Expression.Call(s_CreateValue, Expression.Convert(call, typeof(object)));
    }

    /// <summary>
    /// Lookup by name alone throws when a name has several public overloads, so adding one to
    /// ChangeType or CreateValue would break the initialisation of this class.
    /// </summary>
    private static readonly MethodInfo s_ChangeType = typeof(OrvexUtil).GetMethod(nameof(OrvexUtil.ChangeType))!;
    private static readonly MethodInfo s_CreateValue = typeof(ScriptValue).GetMethod(nameof(ScriptValue.CreateValue))!;
    private static readonly ConstructorInfo s_FromDouble = typeof(ScriptValue).GetConstructor([typeof(double)])!;
    private static readonly ConstructorInfo s_FromLong = typeof(ScriptValue).GetConstructor([typeof(long)])!;
    private static readonly ConstructorInfo s_FromString = typeof(ScriptValue).GetConstructor([typeof(string)])!;

    /// <summary>
    /// Sees only non-public static methods, and by name alone: a helper made public or overloaded
    /// would no longer be found.
    /// </summary>
    private static MethodInfo Helper(string name) =>
        typeof(ReflectInvoker).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    // ---- typed conversions, each the same as ChangeType followed by the unboxing reflection does
    // (null gives the type's default), for the kinds admitted above

    private static ScriptValue FromBool(bool value) => value ? ScriptValue.True : ScriptValue.False;

    private static string? ToText(ScriptValue value) => value.valueType switch
    {
        ScriptValue.stringValueType => value.stringValue,
        ScriptValue.doubleValueType => ScriptValue.NumberToString(value.doubleValue),
        ScriptValue.longValueType => value.longValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>
    /// False and null both end in the default arm. NaN differs from 0, so it gives true.
    /// </summary>
    private static bool ToBool(ScriptValue value) => value.valueType switch
    {
        ScriptValue.trueValueType => true,
        ScriptValue.doubleValueType => value.doubleValue != 0,
        ScriptValue.longValueType => value.longValue != 0,
        _ => false,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T? ToStruct<T>(ScriptValue value) => value.Value is T t ? t : default;

    /// <summary>
    /// A long keeps its low 32 bits: 4294967297 becomes 1.
    /// </summary>
    private static int ToInt32(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => ScriptValue.DoubleToInt32(value.doubleValue),
        ScriptValue.longValueType => unchecked((int)value.longValue),
        _ => 0,
    };

    private static long ToInt64(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => ScriptValue.DoubleToInt64(value.doubleValue),
        ScriptValue.longValueType => value.longValue,
        _ => 0,
    };

    /// <summary>
    /// A long beyond 53 bits of magnitude may be rounded here.
    /// </summary>
    private static double ToDouble(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => value.doubleValue,
        ScriptValue.longValueType => value.longValue,
        _ => 0,
    };

    private static float ToSingle(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => (float)value.doubleValue,
        ScriptValue.longValueType => value.longValue,
        _ => 0,
    };

    // A double passes through the 32-bit integer, a 64-bit integer keeps its low bits.
    private static sbyte ToSByte(ScriptValue value) => unchecked((sbyte)ToInt32(value));
    /// <summary>
    /// The long 300 becomes 44, that is 300 - 256.
    /// </summary>
    private static byte ToByte(ScriptValue value) => unchecked((byte)ToInt32(value));
    /// <summary>
    /// The long 40000 becomes -25536, that is 40000 - 65536.
    /// </summary>
    private static short ToInt16(ScriptValue value) => unchecked((short)ToInt32(value));
    private static ushort ToUInt16(ScriptValue value) => unchecked((ushort)ToInt32(value));

    /// <summary>
    /// Doubles do not go through ToInt32 as the smaller types do, since the upper half of the uint
    /// range lies beyond int. The long -1 becomes 4294967295.
    /// </summary>
    private static uint ToUInt32(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => OrvexUtil.DoubleToUInt32(value.doubleValue),
        ScriptValue.longValueType => unchecked((uint)value.longValue),
        _ => 0,
    };

    /// <summary>
    /// A negative long wraps around: -1 becomes 18446744073709551615.
    /// </summary>
    private static ulong ToUInt64(ScriptValue value) => value.valueType switch
    {
        ScriptValue.doubleValueType => ScriptValue.DoubleToUInt64(value.doubleValue),
        ScriptValue.longValueType => unchecked((ulong)value.longValue),
        _ => 0,
    };
}
