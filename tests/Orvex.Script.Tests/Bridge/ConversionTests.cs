/*
 * Pins how script values turn into host values, apart from any script source. ChangeType does the
 * conversion and CanChangeType says whether a value may be offered to a parameter of a type; the
 * two are tested separately because their answers differ for some pairs. The later tests cover ref
 * and out slots, wrapped host objects, and script containers that become host arrays element by
 * element.
 */
using Orvex;
using Orvex.Userdata;

namespace Orvex.Tests.Bridge;

public class ConversionTests
{
    /// <summary>
    /// Each row holds a value, a target type and the expected result. Fractions are cut toward
    /// zero, so -3.9 gives -3. Numbers within long's range keep only the low bits of a narrower
    /// target: 300 becomes 44 as a byte (300 - 256), -1 becomes 4294967295 as a uint, and
    /// 4294967297 becomes 1 as an int. For bool, anything other than zero is true, NaN included.
    /// </summary>
    public static TheoryData<ScriptValue, Type, object?> Conversions => new()
    {
        { new ScriptValue(3.9), typeof(int), 3 },
        { new ScriptValue(-3.9), typeof(int), -3 },
        { new ScriptValue(-1.0), typeof(uint), 4294967295u },
        { new ScriptValue(300.0), typeof(byte), (byte)44 },
        { new ScriptValue(-1.0), typeof(ulong), ulong.MaxValue },
        { new ScriptValue(2.5), typeof(float), 2.5f },
        { new ScriptValue(0.0), typeof(bool), false },
        { new ScriptValue(0.5), typeof(bool), true },
        { new ScriptValue(double.NaN), typeof(bool), true },
        { new ScriptValue(0L), typeof(bool), false },
        { new ScriptValue(1.5), typeof(object), 1.5 },
        { new ScriptValue(5L), typeof(object), 5L },
        { new ScriptValue(5L), typeof(double), 5.0 },
        { new ScriptValue(4294967297L), typeof(int), 1 },
        { new ScriptValue(1.5), typeof(string), "1.5" },
        { new ScriptValue(1e15), typeof(string), "1E+15" },
        { new ScriptValue(3.0), typeof(Color), (Color)3 },
        { new ScriptValue(2L), typeof(Color), Color.Green },
        // the engine's double-to-integer rule: toward zero, nearest bound, both infinities the lowest, NaN 0
        { new ScriptValue(double.PositiveInfinity), typeof(int), int.MinValue },
        { new ScriptValue(double.NegativeInfinity), typeof(long), long.MinValue },
        { new ScriptValue(double.NaN), typeof(int), 0 },
        { new ScriptValue(double.NaN), typeof(long), 0L },
        { new ScriptValue(1e20), typeof(int), int.MaxValue },
        { new ScriptValue(-1e20), typeof(int), int.MinValue },
        { new ScriptValue(1e20), typeof(long), long.MaxValue },
        { new ScriptValue(1e20), typeof(uint), uint.MaxValue },
        { new ScriptValue(1e20), typeof(ulong), ulong.MaxValue },
        { new ScriptValue(double.NaN), typeof(byte), (byte)0 },
        // texts, booleans and host objects pass unchecked
        { new ScriptValue("12"), typeof(int), "12" },
        { ScriptValue.True, typeof(string), true },
        { ScriptValue.Null, typeof(int), null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void ChangeType(ScriptValue value, Type type, object? expected) => Assert.Equal(expected, OrvexUtil.ChangeType(value, type));

    /// <summary>
    /// A ScriptValue target gets the value back as it is, a wrapped host object comes out as the
    /// same instance, and a wrapped type comes out as the host Type it describes.
    /// </summary>
    [Fact]
    public void ScriptValueTargetsAndWrappers()
    {
        var value = new ScriptValue(2.0);
        Assert.Equal(value, OrvexUtil.ChangeType(value, typeof(ScriptValue)));
        var uri = new Uri("http://x/");
        Assert.Same(uri, OrvexUtil.ChangeType(ScriptValue.CreateValue(uri), typeof(Uri)));
        Assert.Same(typeof(Counter), OrvexUtil.ChangeType(OrvexTypeManager.GetUserdataType(typeof(Counter)), typeof(Type)));
    }

    /// <summary>
    /// ChangeType raises a plain host exception here. It becomes an ExecutionException only when
    /// the conversion happens inside a call made by a script.
    /// </summary>
    [Theory]
    [InlineData(2.0, "其他数字类型请先转换再传入 source:DoubleNumber  target:System.Decimal")]
    [InlineData(2L, "其他数字类型请先转换再传入 source:LongNumber  target:System.Char")]
    public void NumbersToUnsupportedTargetsRaiseAHostError(object number, string message)
    {
        var value = ScriptValue.CreateValue(number);
        // The boxed type of the number selects the target, so the double row tests decimal and the
        // long row tests char.
        var target = number is double ? typeof(decimal) : typeof(char);
        var error = Assert.ThrowsAny<Exception>(() => OrvexUtil.ChangeType(value, target));
        Assert.IsNotType<ExecutionException>(error);
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Acceptance is not a promise of conversion, nor the reverse. 1.0 is accepted for char
    /// although ChangeType throws for that target, and it is refused for string and Color although
    /// ChangeType can produce both. Overload choice depends on these answers, so a changed row can
    /// change which host method a script reaches.
    /// </summary>
    [Theory]
    [InlineData(1.0, typeof(bool), true)]
    [InlineData(1.0, typeof(char), true)]
    [InlineData(1.0, typeof(Color), false)]
    [InlineData(1.0, typeof(string), false)]
    [InlineData(1.0, typeof(decimal), false)]
    [InlineData(1.0, typeof(object), true)]
    [InlineData(null, typeof(int), false)]
    [InlineData(null, typeof(string), true)]
    [InlineData(true, typeof(bool), true)]
    [InlineData(true, typeof(int), false)]
    [InlineData("a", typeof(string), true)]
    [InlineData("a", typeof(object), true)]
    [InlineData("a", typeof(int), false)]
    public void CanChangeType(object? value, Type type, bool expected) =>
        Assert.Equal(expected, OrvexUtil.CanChangeType(ScriptValue.CreateValue(value), type));

    /// <summary>
    /// The same null and int get opposite answers: an ordinary parameter refuses null, while a ref
    /// or out slot takes it, so a script can pass a slot that has no value yet.
    /// </summary>
    [Fact]
    public void RefOutValuesAcceptNullForValueTypes()
    {
        Assert.False(OrvexUtil.CanChangeType(ScriptValue.Null, typeof(int)));
        Assert.True(OrvexUtil.CanChangeTypeRefOut(ScriptValue.Null, typeof(int)));
    }

    [Fact]
    public void ObjectsAreAcceptedByTheirTypes()
    {
        var counter = ScriptValue.CreateValue(new Counter());
        Assert.True(OrvexUtil.CanChangeType(counter, typeof(Counter)));
        Assert.True(OrvexUtil.CanChangeType(counter, typeof(object)));
        Assert.False(OrvexUtil.CanChangeType(counter, typeof(Uri)));
        // The cast to object wraps the string as a host object and not as a script string; it must
        // be accepted for a string parameter all the same.
        Assert.True(OrvexUtil.CanChangeType(new ScriptValue((object)"host text"), typeof(string)));
        Assert.True(OrvexUtil.CanChangeType(OrvexTypeManager.GetUserdataType(typeof(Counter)), typeof(Type)));
        Assert.IsType<ScriptUserdataType>(OrvexTypeManager.GetUserdataType(typeof(Counter)).scriptValue);
    }

    [Fact]
    public void ContainersBecomeHostArrays()
    {
        var script = new Script();
        var array = new Orvex.Runtime.ScriptArray(script, [new ScriptValue(1.9), new ScriptValue(2L), ScriptValue.Null], 3);
        // Elements follow the ChangeType rules, but null becomes the element type's default: 0 for
        // int here, and null for string below.
        Assert.Equal(new int[] { 1, 2, 0 }, array.ToArray(typeof(int)));
        Assert.Equal(new string?[] { "1.9", "2", null }, array.ToArray<string?>());
        // One element that cannot be converted fails the whole array, and the script array keeps
        // its three elements afterwards.
        Assert.Throws<InvalidCastException>(() => array.ToArray(typeof(decimal)));
        Assert.Equal(3, array.Length());
        var set = new Orvex.Runtime.ScriptHashSet(script, [new ScriptValue(3.0), new ScriptValue(1.0)], 2);
        // The values come out in the order they were given, not sorted.
        Assert.Equal(new long[] { 3, 1 }, set.ToArray(typeof(long)));
    }
}
