/*
 * Tests ScriptValue, the value passed between script and host: its text form, number conversions,
 * creation from host objects, equality and member access. Doubles and longs are separate kinds
 * throughout, neither equal to each other nor converted by the same overflow rule. Conversions and
 * member access that a kind does not support must fail with an exact message. Members of values
 * that are not objects come from the type objects of the Script passed in, so those tests create
 * an engine, while most others need none.
 */
using System.Globalization;
using Orvex;
using Orvex.Runtime;
using Orvex.Userdata;

namespace Orvex.Tests.Runtime;

public class ScriptValueTests
{
    /// <summary>
    /// Numbers are rounded to 15 significant digits, so 0.1 + 0.2 prints as 0.3. Exponents start at
    /// 1E+15 and at 1E-05: 1e14 and 0.0001 are still written out in full. Negative zero loses its
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(1e15, "1E+15")]
    [InlineData(1e14, "100000000000000")]
    [InlineData(1e15 - 1, "999999999999999")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(1e-5, "1E-05")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(1.5e-7, "1.5E-07")]
    [InlineData(1.234567890123456e17, "1.23456789012346E+17")]
    [InlineData(9007199254740992.0, "9.00719925474099E+15")]
    [InlineData(1e21, "1E+21")]
    [InlineData(2.0 / 3, "0.666666666666667")]
    [InlineData(3.0, "3")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(-0.0, "0")]
    [InlineData(123.4, "123.4")]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    public void DoubleTextForm(double value, string text) =>
        Assert.Equal(text, new ScriptValue(value).ToString());

    [Fact]
    public void NumberTextIgnoresTheMachineCulture()
    {
        // The culture belongs to the thread, so it is put back in the finally block; otherwise a
        // failed assertion would leave it changed for later code on this thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma; Swedish writes a true minus sign.
            foreach (var name in new[] { "de-DE", "sv-SE", "ar-SA" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(name);
                Assert.Equal("-1.5", new ScriptValue(-1.5).ToString());
                // The exponent has a sign of its own, which must not follow the culture either.
                Assert.Equal("-1.5E-07", new ScriptValue(-1.5e-7).ToString());
                Assert.Equal("-42", new ScriptValue(-42L).ToString());
                // The smallest long has no positive counterpart, so writing the sign and then the
                // negated value would overflow.
                Assert.Equal("-9223372036854775808", new ScriptValue(long.MinValue).ToString());
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Fractions are cut towards zero and finite values beyond the range stop at its ends, so 1e10
    /// gives int.MaxValue. Both infinities give int.MinValue and NaN gives 0, so positive infinity
    /// does not follow large finite values.
    /// </summary>
    [Theory]
    [InlineData(-2.7, -2)]
    [InlineData(2.9, 2)]
    [InlineData(-0.5, 0)]
    [InlineData(2147483647.9, int.MaxValue)]
    [InlineData(1e10, int.MaxValue)]
    [InlineData(-1e10, int.MinValue)]
    [InlineData(double.PositiveInfinity, int.MinValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(double.NaN, 0)]
    public void DoubleToInt32(double value, int expected)
    {
        Assert.Equal(expected, ScriptValue.DoubleToInt32(value));
        // The static helper and the conversion of a value must agree for each row.
        Assert.Equal(expected, new ScriptValue(value).ToInt32());
    }

    /// <summary>
    /// The same rules with the limits of long: 1e19 lies above about 9.22e18 and stops at
    /// long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(-2.7, -2L)]
    [InlineData(1e19, long.MaxValue)]
    [InlineData(-1e19, long.MinValue)]
    [InlineData(double.PositiveInfinity, long.MinValue)]
    [InlineData(double.NaN, 0L)]
    public void DoubleToLong(double value, long expected) => Assert.Equal(expected, new ScriptValue(value).ToLong());

    /// <summary>
    /// Negative values pass through the signed form: -1 becomes all ones, which is ulong.MaxValue,
    /// and negative infinity becomes long.MinValue, read as 2^63. Too large values stop at the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(-1.0, ulong.MaxValue)]
    [InlineData(1e20, ulong.MaxValue)]
    [InlineData(double.PositiveInfinity, ulong.MaxValue)]
    [InlineData(double.NegativeInfinity, 9223372036854775808UL)]
    [InlineData(double.NaN, 0UL)]
    [InlineData(7.9, 7UL)]
    public void DoubleToULong(double value, ulong expected) => Assert.Equal(expected, new ScriptValue(value).ToULong());

    /// <summary>
    /// Some of these longs have the bit pattern of a NaN. If they were ever moved as doubles, the
    /// hardware could alter a signalling NaN and so change the integer.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(0x7FF0000000000001L)] // the bits of a signalling NaN
    [InlineData(0x7FF8000000000000L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void IntegersKeepEveryBit(long value)
    {
        var v = new ScriptValue(value);
        // Reading the value back from an array checks the copy and not just the first store.
        var copies = new[] { v, v };
        Assert.Equal(value, copies[1].longValue);
        Assert.True(copies[0].Equals(new ScriptValue(value)));
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), copies[1].ToString());
    }

    [Fact]
    public void IntegerConversions()
    {
        // Longs wrap where doubles clamp: 2^32 + 1 keeps its low 32 bits and gives 1, and below 65
        // + 65536 keeps its low 16 bits and gives 'A'.
        Assert.Equal(1, new ScriptValue((1L << 32) + 1).ToInt32());
        Assert.Equal('A', new ScriptValue(65.9).ToChar());
        Assert.Equal('A', new ScriptValue(65L + 65536).ToChar());
        Assert.Equal(4.0, new ScriptValue((object)4.5f).ToInt32() + 0.0); // halves to even
        // Text stored as a host object is parsed, whereas a script string holding digits is
        // refused.
        Assert.Equal(12, new ScriptValue((object)"12").ToInt32());
    }

    [Theory]
    [InlineData("int32")]
    [InlineData("long")]
    [InlineData("ulong")]
    [InlineData("double")]
    [InlineData("char")]
    public void ConversionRefusals(string target)
    {
        // The target name both picks the conversion and completes the expected message, so it must
        // match the word used in the error.
        Func<ScriptValue, object> convert = target switch
        {
            "int32" => v => v.ToInt32(),
            "long" => v => v.ToLong(),
            "ulong" => v => v.ToULong(),
            "double" => v => v.ToDouble(),
            _ => v => v.ToChar(),
        };
        Assert.Equal("类型[String]不支持转换为 " + target, Assert.Throws<ExecutionException>(() => convert(new ScriptValue("5"))).Message);
        Assert.Equal("类型[Boolean]不支持转换为 " + target, Assert.Throws<ExecutionException>(() => convert(ScriptValue.True)).Message);
        Assert.Equal("类型[Null]不支持转换为 " + target, Assert.Throws<ExecutionException>(() => convert(ScriptValue.Null)).Message);
    }

    [Fact]
    public void ConstructorsAndCreateValue()
    {
        // The constructor keeps an int as a host object, while CreateValue turns it into a double,
        // so the two are not interchangeable.
        Assert.Equal(ScriptValue.objectValueType, new ScriptValue(5).valueType);
        // A null passed as object stays of the object kind, while a null string or ScriptObject
        // becomes a script null.
        Assert.Equal(ScriptValue.objectValueType, new ScriptValue((object?)null).valueType);
        Assert.Equal(ScriptValue.nullValueType, new ScriptValue((string?)null).valueType);
        Assert.Equal(ScriptValue.nullValueType, new ScriptValue((ScriptObject?)null).valueType);
        Assert.Equal(ScriptValue.objectValueType, new ScriptValue('x').valueType);

        Assert.Equal(new ScriptValue(5.0), ScriptValue.CreateValue(5));
        Assert.Equal(new ScriptValue(5L), ScriptValue.CreateValue(5L));
        // Unsigned longs, decimals and enum values have no script number kind and stay host
        // objects.
        Assert.Equal(ScriptValue.objectValueType, ScriptValue.CreateValue(5UL).valueType);
        Assert.Equal(ScriptValue.objectValueType, ScriptValue.CreateValue(5m).valueType);
        Assert.Equal(ScriptValue.objectValueType, ScriptValue.CreateValue(DayOfWeek.Monday).valueType);
        Assert.Equal(ScriptValue.True, ScriptValue.CreateValue(true));
        var inner = new ScriptValue("x");
        // A ScriptValue that arrives as a plain object is returned as it is, not wrapped a second
        // time.
        Assert.Equal(inner, ScriptValue.CreateValue((object)inner));

        // Other host objects get a wrapper chosen by what they are: list, delegate, enum type and
        // other types each have their own, and a char takes the general one.
        Assert.IsType<ScriptUserdataObject>(ScriptValue.CreateValue('c').scriptValue);
        Assert.IsType<ScriptUserdataArray>(ScriptValue.CreateValue(new List<int> { 1 }).scriptValue);
        Assert.IsType<ScriptUserdataDelegate>(ScriptValue.CreateValue(new Action(() => { })).scriptValue);
        Assert.IsType<ScriptUserdataEnumType>(ScriptValue.CreateValue(typeof(DayOfWeek)).scriptValue);
        Assert.IsType<ScriptUserdataType>(ScriptValue.CreateValue(typeof(Uri)).scriptValue);
        // One host type always yields the same value.
        Assert.Same(ScriptValue.CreateValue(typeof(Uri)).scriptValue, ScriptValue.CreateValue(typeof(Uri)).scriptValue);
    }

    [Fact]
    public void DoubleAndLongAreNeverEqual()
    {
        var d = new ScriptValue(1.0);
        var l = new ScriptValue(1L);
        Assert.False(d.Equals(l));
        Assert.False(l.Equals(d));
        Assert.False(ScriptValue.True.Equals(d));
        Assert.True(new ScriptValue(0.0).Equals(new ScriptValue(-0.0)));
        // The two zeros are equal, so their hashes must match too, or a hash set would hold both.
        Assert.Equal(new ScriptValue(0.0).GetHashCode(), new ScriptValue(-0.0).GetHashCode());
        Assert.False(new ScriptValue(double.NaN).Equals(new ScriptValue(double.NaN)));

        // Comparing with a host object keeps the split: 1L does not match the double 1, but 1.0
        // does.
        Assert.False(d.Equals((object)1L));
        Assert.True(d.Equals((object)1.0));
        Assert.True(l.Equals((object)1L));
        Assert.True(ScriptValue.Null.Equals((object?)null));

        // The second double 1 is a duplicate while the long 1 is not, which leaves two elements.
        var set = new HashSet<ScriptValue> { d, l, new ScriptValue(1.0) };
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void TextFormOfOtherKinds()
    {
        Assert.Equal("null", ScriptValue.Null.ToString());
        Assert.Equal("true", ScriptValue.True.ToString());
        Assert.Equal("false", ScriptValue.False.ToString());
        Assert.Equal("b", new ScriptValue('b').ToString());
        Assert.Equal("-42", new ScriptValue(-42L).ToString());
    }

    [Fact]
    public void MemberAccessOnValuesThatAreNotObjects()
    {
        var script = new Script();
        var length = Fn.Make(script, (_, _, _) => ScriptValue.Zero);
        script.TypeString.SetValue("length", length);
        Assert.Equal(length, new ScriptValue("abc").GetValue("length", script));
        var common = Fn.Make(script, (_, _, _) => ScriptValue.Zero);
        script.TypeObject.SetValue("common", common);
        // The member was set on String, so a number does not see it and gets Null; members on
        // Object are shared by all five kinds tried below.
        Assert.Equal(ScriptValue.Null, new ScriptValue(1.0).GetValue("length", script));
        foreach (var value in new[] { new ScriptValue(1.0), new ScriptValue(1L), ScriptValue.True, new ScriptValue("s"), new ScriptValue((object)3UL) })
            Assert.Equal(common, value.GetValue("common", script));
    }

    [Fact]
    public void MemberAccessErrors()
    {
        var script = new Script();
        // Null has no type object to look in, so reading a member fails instead of giving Null.
        Assert.Equal("类型[Null]不支持获取变量 String : [length]",
            Assert.Throws<ExecutionException>(() => ScriptValue.Null.GetValue("length", script)).Message);
        Assert.Equal(new ScriptValue('b'), new ScriptValue("abc").GetValue(1.0));
        // A string index is cut to a whole number, so 1.9 reads the character at 1.
        Assert.Equal(new ScriptValue('b'), new ScriptValue("abc").GetValue(1.9));
        Assert.Equal("类型[Number]不支持获取变量 Double : [1]",
            Assert.Throws<ExecutionException>(() => new ScriptValue(5.0).GetValue(1.0)).Message);
        Assert.Equal("类型[Number]不支持函数调用",
            Assert.Throws<ExecutionException>(() => new ScriptValue(5.0).Call(ScriptValue.Null)).Message);
        Assert.Equal("类型[String]不支持设置变量 String : [x]",
            Assert.Throws<ExecutionException>(() => new ScriptValue("s").SetValue("x", ScriptValue.Null)).Message);
        Assert.Equal("类型[Boolean]不支持base函数调用",
            Assert.Throws<ExecutionException>(() => ScriptValue.True.Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0, script.TypeObject)).Message);
        // An index past the end surfaces as the host's own IndexOutOfRangeException, not as an
        // ExecutionException.
        Assert.Throws<IndexOutOfRangeException>(() => new ScriptValue("abc").GetValue(3.0));
    }
}
