/*
 * Checks the script math table by running expressions and comparing the text of what they return.
 * Eval packs its expressions into one script array, so they run in a single evaluation, in order,
 * and can affect each other through shared state. An L after a number in an expected text marks
 * the long kind, so these cases pin the kind of a result as well as its value. Failing calls go
 * through Lib.Error instead.
 */
using Orvex;
using Orvex.Runtime;

namespace Orvex.Tests.Library;

public class MathTests
{
    /// <summary>Each line is one expression; the result lists their text forms and kinds.</summary>
    private static string Eval(params string[] expressions)
    {
        // With two expressions the script reads return [e1, e2]; the commas rule out statements
        // here.
        var array = Lib.Value("return [" + string.Join(", ", expressions) + "]").Get<ScriptArray>()!;
        var parts = new List<string>();
        for (var i = 0; i < array.Length(); i++)
        {
            var value = array[i];
            // Without the suffix a long 5 and a double 5 would both read 5, and a lost kind would
            // go unseen.
            parts.Add(value.valueType == ScriptValue.longValueType ? value + "L" : value.ToString());
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Min and max keep the first value until a later one compares better. A comparison with NaN is
    /// false, so min(NaN, 1) stays NaN while max(1, NaN, 2) moves on to 2. A long does not displace
    /// a double, which is why 1.0, 3L, 2.0 gives 2. Rounding sends halves to the even neighbour:
    /// 2.5 to 2, 3.5 to 4. Clamping a long turns the bound into a long, so 1.5 becomes 2L. Abs
    /// keeps the sign of negative zero, seen through 1 / -0.0.
    /// </summary>
    [Theory]
    [InlineData("math.min()", "0")]
    [InlineData("math.min(\"a\")", "a")]
    [InlineData("math.max(1.0, json.decode(\"3\"), 2.0)", "2")]
    [InlineData("math.max(json.decode(\"1\"), json.decode(\"3\"))", "3L")]
    [InlineData("math.min(3, 1, 2)", "1")]
    [InlineData("math.min(0/0, 1)", "NaN")]
    [InlineData("math.max(1, 0/0, 2)", "2")]
    [InlineData("math.abs(-0.0) == 0", "true")]
    [InlineData("1 / math.abs(-0.0)", "-Infinity")]
    [InlineData("math.abs(json.decode(\"-5\"))", "5L")]
    [InlineData("math.abs(\"-1\")", "-1")]
    [InlineData("math.abs(-1/0)", "Infinity")]
    [InlineData("math.floor(2.7)", "2")]
    [InlineData("math.floor(-2.7)", "-3")]
    [InlineData("math.floor(json.decode(\"5\"))", "5L")]
    [InlineData("math.floor(\"2.7\")", "2.7")]
    [InlineData("math.ceil(2.1)", "3")]
    [InlineData("math.ceil(1/0)", "Infinity")]
    [InlineData("math.round(2.5)", "2")]
    [InlineData("math.round(3.5)", "4")]
    [InlineData("math.round(-2.5)", "-2")]
    [InlineData("math.round(0.125, 2)", "0.12")]
    [InlineData("math.round(2.345, 2)", "2.35")]
    [InlineData("math.round(0/0)", "NaN")]
    [InlineData("math.clamp(json.decode(\"0\"), 1.5, 10)", "2L")]
    [InlineData("math.clamp(json.decode(\"5\"), 1.5, 10)", "5L")]
    [InlineData("math.clamp(0.5, 1, 2)", "1")]
    [InlineData("math.clamp(3.0, 1, \"2\")", "2")]
    [InlineData("math.clamp(0/0, 1, 2)", "NaN")]
    [InlineData("math.clamp(\"x\", 1, 2)", "x")]
    [InlineData("math.sqrt(-1)", "NaN")]
    [InlineData("math.sqrt(1/0)", "Infinity")]
    [InlineData("math.pow(2, 10)", "1024")]
    [InlineData("math.pow(0/0, 0)", "1")]
    [InlineData("math.log(100, 10)", "2")]
    [InlineData("math.log(1, 1)", "NaN")]
    [InlineData("math.log(2, 0)", "NaN")]
    [InlineData("math.log(0/0, 2)", "NaN")]
    [InlineData("math.log(0)", "-Infinity")]
    [InlineData("math.sin(\"0\")", "0")]
    [InlineData("math.sin(null)", "0")]
    [InlineData("math.cos(true)", "0.54030230586814")]
    [InlineData("math.asin(2)", "NaN")]
    [InlineData("math.acos(1)", "0")]
    [InlineData("math.tan(0)", "0")]
    [InlineData("math.sinh(0) + math.cosh(0) + math.tanh(1/0) + math.atan(1/0) * 2", "5.14159265358979")]
    [InlineData("math.Deg2Rad * 180", "3.141592632")]
    [InlineData("math.Rad2Deg", "57.29578")]
    [InlineData("math.PI", "3.14159265358979")]
    [InlineData("math.Epsilon", "1.401298E-45")]
    public void Functions(string expression, string result) => Assert.Equal(result, Eval(expression));

    /// <summary>
    /// The first expression is 1 + 1 - 1 = 1. Were the leftover 100 taken as the base, the log
    /// would be about 0.217 instead of 1.
    /// </summary>
    [Fact]
    public void LogWithoutABaseIsNaturalWhateverTheBufferHolds() =>
        // The three-argument call leaves 100 in the second slot of the shared buffer.
        Assert.Equal("1 1", Eval("math.clamp(1.0, 0, 100) + math.log(2.718281828459045) - 1", "math.log(2.718281828459045)"));

    /// <summary>
    /// Two values are needed to reach the operator: a lone string passes through min unchanged, as
    /// Functions shows.
    /// </summary>
    [Theory]
    [InlineData("math.min(\"a\", \"b\")", "【<】运算符不支持当前类型 : String")]
    [InlineData("math.max(true, true)", "【>】运算符不支持当前类型 : Boolean")]
    public void MinMaxRefuseUnorderedKinds(string expression, string message) =>
        Assert.Contains(message, Lib.Error("return " + expression).Message);

    /// <summary>
    /// Digits must lie in 0 to 15, and arguments must convert to a number; the message text is not
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("math.round(1.5, 16)")]
    [InlineData("math.round(1.5, -1)")]
    [InlineData("math.sin([])")]
    [InlineData("math.sqrt(\"x\")")]
    public void BadArgumentsAreErrors(string expression) => Lib.Error("return " + expression);

    /// <summary>
    /// Assigning to a constant succeeds and the new value is read back, so scripts can overwrite
    /// entries.
    /// </summary>
    [Fact]
    public void TheTableIsAnOrdinaryMap() =>
        Assert.Equal("3", Lib.Text("math.PI = 3\nreturn math.PI"));
}
