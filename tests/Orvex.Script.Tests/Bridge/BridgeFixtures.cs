/*
 * Supplies the host side of the bridge tests: small types whose members pose questions of overload
 * choice, conversion and operators, and a factory that turns script functions into delegates.
 * Counter carries the state that most tests read, with Count per instance and Created shared by
 * the whole test run. A delegate made by the factory enters Run, which calls the script function
 * and converts its result, so that is the path back into the script when Changed, Transform or
 * Callback holds a wrapped function.
 */
using System.Linq.Expressions;
using System.Reflection;
using Orvex;

namespace Orvex.Tests.Bridge;

// Small host types that scripts reach through the bridge.

public enum Color { Red = 1, Green = 2, Blue = 4 }

public delegate int IntOp(int a, int b);

public struct Point
{
    public int X;
    public int Y;

    public Point(int x, int y)
    {
        X = x;
        Y = y;
    }

    public readonly int Sum() => X + Y;
}

public class Box<T> where T : class
{
    public T? Value;
}

public class Holder<T> where T : Counter
{
    public T? Item;
}

public class Counter
{
    /// <summary>
    /// Static and never reset, so tests can rely on it being above zero after Counter() but not on
    /// an exact number.
    /// </summary>
    public static int Created;
    public static string Label = "counter";

    public int Count;
    public string Name { get; set; } = "";
    public event Action<int>? Changed;
    public Func<int, int>? Transform;
    public Func<int, int>? Callback;

    public Counter() => Created++;

    /// <summary>
    /// Leaves Created alone, unlike the constructor above; the arithmetic operators build their
    /// results through this one.
    /// </summary>
    public Counter(int start) => Count = start;

    public int Add(int a, int b) => a + b;

    public double Sum(double a, double b) => a + b;

    public void Bump() => Count++;

    public static int Twice(int x) => 2 * x;

    public string Pick(int value) => "int:" + value;
    public string Pick(string value) => "string:" + value;

    public string Opt(int a) => "one:" + a;
    /// <summary>
    /// Opt(1) fits both overloads and must pick the one without a default, giving "one:1" and not
    /// "two:1,7".
    /// </summary>
    public string Opt(int a, int b = 7) => "two:" + a + "," + b;

    public string Total(params int[] values) => values.Length + ":" + values.Sum();

    /// <summary>
    /// The out value is set even when the answer is false: 9 gives half 4 and returns false.
    /// </summary>
    public bool TryHalf(int value, out int half)
    {
        half = value / 2;
        return value % 2 == 0;
    }

    /// <summary>
    /// A script number is accepted for char when candidates are chosen, but its conversion then
    /// throws, so Letter(5) ends in a cast error and not in a missing match.
    /// </summary>
    public string Letter(char c) => "char";
    public string Letter(string s) => "string";

    public string Day(DayOfWeek day) => day.ToString();

    public string Shade(Color color) => "color:" + color;
    public string Shade(string name) => "name:" + name;

    /// <summary>
    /// The class constraint is what makes closing this method with int fail.
    /// </summary>
    public T Echo<T>(T value) where T : class => value;

    public object Kind(object value) => value.GetType().Name;

    // Listed widest first, so only ranking picks the nearer types.
    public static string Which(object value) => "object";
    public static string Which(Counter value) => "counter";
    public static string Which(CounterChild value) => "child";

    public void Raise(int value) => Changed?.Invoke(value);

    public int Apply(int value) => Transform!(value);

    /// <summary>Calls back into the script, which may call this method again before it returns.</summary>
    public string Nest(int depth, string tag) => depth + tag + (Callback?.Invoke(depth) ?? 0) + depth + tag;

    /// <summary>
    /// Both out values are set before the callback runs. The callback may enter Divide again, so
    /// the caller's results must survive a nested call of the same method.
    /// </summary>
    public bool Divide(int value, int by, out int quotient, out int rest)
    {
        quotient = value / by;
        rest = value % by;
        Callback?.Invoke(value);
        return true;
    }

    public string Fail() => throw new InvalidOperationException("counter broke");

    private static string Secret(int value, string text, bool flag, Counter? other, Point point) =>
        value + text + flag + (other?.Count ?? -1) + point.X;

    /// <summary>
    /// Setter and getter mirror each other: writing 10 at index 2 stores Count 8, and reading index
    /// 2 then gives 10 again.
    /// </summary>
    public int this[int index]
    {
        get => Count + index;
        set => Count = value - index;
    }

    public static Counter operator *(Counter c, double factor) => new((int)(c.Count * factor));
    public static Counter operator +(Counter a, Counter b) => new(a.Count + b.Count);
    public static bool operator <(Counter a, Counter b) => a.Count < b.Count;
    public static bool operator >(Counter a, Counter b) => a.Count > b.Count;

    public class Inner
    {
        public int X = 3;
    }

    public override string ToString() => "Counter(" + Count + ")";
}

public static class CounterExtensions
{
    public static int Doubled(this Counter counter, int extra) => counter.Count * 2 + extra;

    public static string Describe(this object value) => "object";
}

/// <summary>
/// A delegate factory for tests: any delegate type, calling the script function with the callback's
/// arguments and converting its result to the callback's result type.
/// </summary>
public sealed class TestDelegateFactory : IOrvexDelegateFactory
{
    /// <summary>
    /// Compiles a lambda with the exact signature of the delegate type. For IntOp it amounts to (a,
    /// b) =&gt; (int)Run(scriptObject, { a, b }, typeof(int)), with each argument boxed into the
    /// object array.
    /// </summary>
    public Delegate CreateDelegate(Type delegateType, ScriptObject scriptObject)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        // Run is private and static, so both binding flags are needed; the default lookup would
        // return null.
        var call = Expression.Call(typeof(TestDelegateFactory).GetMethod(nameof(Run), BindingFlags.NonPublic | BindingFlags.Static)!,
            Expression.Constant(scriptObject), args, Expression.Constant(invoke.ReturnType, typeof(Type)));
        // For a value type this cast is an unboxing, so Run has to return exactly the delegate's
        // result type.
        Expression body = invoke.ReturnType == typeof(void) ? call : Expression.Convert(call, invoke.ReturnType);
        return Expression.Lambda(delegateType, body, parameters).Compile();
    }

    private static object? Run(ScriptObject function, object?[] args, Type returnType)
    {
        var result = function.call(ScriptValue.Null, args);
        return returnType == typeof(void) ? null : OrvexUtil.ChangeType(result, returnType);
    }
}
