/*
 * Runs one-line script expressions through Run and pins the value, the runtime kind or the error
 * text that each operator gives. Run.Value and Run.Text execute the source on a new Script, so no
 * row sees another's globals, while Run.Error demands an ExecutionException. Where a prefix
 * operator has to work at run time, its operand is wrapped in the script function id, which the
 * Identity prefix declares ahead of the expression. Results are compared in text form, and
 * Arithmetic checks the kind apart, because 3 as a double and 3 as a long print alike.
 */
namespace Orvex.Tests.Interpreter;

public class OperatorTests
{
    /// <summary>
    /// True and false carry separate type tags, so both fold into "bool". A tag outside those
    /// listed becomes "host", which no row expects, so such a result fails with a readable word.
    /// </summary>
    private static string Kind(ScriptValue value) => value.valueType switch
    {
        ScriptValue.nullValueType => "null",
        ScriptValue.doubleValueType => "double",
        ScriptValue.longValueType => "long",
        ScriptValue.trueValueType or ScriptValue.falseValueType => "bool",
        ScriptValue.stringValueType => "string",
        ScriptValue.scriptValueType => "object",
        _ => "host",
    };

    /// <summary>
    /// With 7L / 2L both sides are integers and the quotient is cut to 3, while 7L / 2 divides as
    /// doubles and gives 3.5. Integer division by zero gives 0 and the remainder gives the left
    /// operand; neither throws. A double operand of a bitwise operator or shift is cut first: 6L
    /// &amp; 3.9 is 110 &amp; 011 = 2, and 1L &lt;&lt; 2.9 shifts by 2. A count of -1 modulo 64 is
    /// 63, which sets the sign bit. In false | 0 the zero counts as true.
    /// </summary>
    [Theory]
    // promotion: the left operand decides, a 64-bit integer meeting a double becomes a double
    [InlineData("1 + 2", "3", "double")]
    [InlineData("1L + 2", "3", "double")]
    [InlineData("2 + 1L", "3", "double")]
    [InlineData("1L + 2L", "3", "long")]
    [InlineData("9223372036854775807L + 1L", "-9223372036854775808", "long")]
    [InlineData("-9223372036854775807L - 2L", "9223372036854775807", "long")]
    [InlineData("4294967296L * 4294967296L", "0", "long")]
    [InlineData("7L / 2L", "3", "long")]
    [InlineData("-7L / 2L", "-3", "long")]
    [InlineData("-7L % 2L", "-1", "long")]
    [InlineData("7L / 0L", "0", "long")]
    [InlineData("7L % 0L", "7", "long")]
    [InlineData("(-9223372036854775807L - 1L) / -1L", "-9223372036854775808", "long")]
    [InlineData("(-9223372036854775807L - 1L) % -1L", "0", "long")]
    [InlineData("7L / 2", "3.5", "double")]
    [InlineData("7 / 0", "Infinity", "double")]
    [InlineData("-7 % 2", "-1", "double")]
    [InlineData("5.5 % 2", "1.5", "double")]
    [InlineData("7 % 0", "NaN", "double")]
    [InlineData("0.1 + 0.2", "0.3", "double")]
    // text joining with the one number text form
    [InlineData("\"a\" + 1", "a1", "string")]
    [InlineData("1 + \"a\"", "1a", "string")]
    [InlineData("null + \"a\"", "nulla", "string")]
    [InlineData("\"a\" + null", "anull", "string")]
    [InlineData("true + \"x\"", "truex", "string")]
    [InlineData("\"n=\" + 1000000000000000", "n=1E+15", "string")]
    [InlineData("\"n=\" + 0.00001", "n=1E-05", "string")]
    [InlineData("\"n=\" + 5L", "n=5", "string")]
    [InlineData("\"n=\" + 123456789012345678", "n=1.23456789012346E+17", "string")]
    [InlineData("1 + 2 + \"x\"", "3x", "string")]
    // bitwise: 64-bit integers, the boolean forms of | and &
    [InlineData("5L | 3", "7", "long")]
    [InlineData("6L & 3.9", "2", "long")]
    [InlineData("6L ^ 3L", "5", "long")]
    [InlineData("true | null", "true", "bool")]
    [InlineData("false | 0", "true", "bool")]
    [InlineData("false | null", "false", "bool")]
    [InlineData("true & 0", "true", "bool")]
    [InlineData("true & null", "false", "bool")]
    [InlineData("false & true", "false", "bool")]
    // shifts: count modulo 64, arithmetic right shift
    [InlineData("1L << 64", "1", "long")]
    [InlineData("1L << 63", "-9223372036854775808", "long")]
    [InlineData("1L << -1", "-9223372036854775808", "long")]
    [InlineData("-8L >> 1", "-4", "long")]
    [InlineData("1L << 2.9", "4", "long")]
    // prefix operators
    [InlineData("!id(null)", "true", "bool")]
    [InlineData("!id(false)", "true", "bool")]
    [InlineData("!id(true)", "false", "bool")]
    [InlineData("-id(0)", "0", "double")]
    [InlineData("-id(2.5)", "-2.5", "double")]
    [InlineData("~id(5L)", "-6", "long")]
    [InlineData("-id(-9223372036854775807L - 1L)", "-9223372036854775808", "long")]
    public void Arithmetic(string expression, string text, string kind)
    {
        // The text form rounds to 15 significant digits, which the expectations rely on: 0.1 + 0.2
        // is held as 0.30000000000000004 but reads "0.3".
        var value = Run.Value(Identity + "return " + expression);
        Assert.Equal(text, value.ToString());
        Assert.Equal(kind, Kind(value));
    }

    // The compiler folds prefix operators on constants; the identity function keeps them for run time.
    private const string Identity = "function id(x) { return x }\n";

    /// <summary>
    /// The "0" expected for -id(0) in Arithmetic cannot show the sign, and -0.0 equals 0.0 in a
    /// comparison, so the sign bit itself is read here.
    /// </summary>
    [Fact]
    public void NegativeZeroKeepsItsSign()
    {
        var value = Run.Value(Identity + "return -id(0)");
        Assert.True(double.IsNegative(value.doubleValue));
    }

    /// <summary>
    /// The left operand is judged first. In null + 1 the left kind has no such operator, so the
    /// message names the operator and that kind; in 1 + null the left side is accepted and the
    /// message names the conversion of the right side that failed, with the target type taken from
    /// the left: double for 1, long for 1L.
    /// </summary>
    [Theory]
    [InlineData("null + 1", "【+】运算符不支持当前类型 : Null")]
    [InlineData("1 + null", "类型[Null]不支持转换为 double")]
    [InlineData("1L - true", "类型[Boolean]不支持转换为 long")]
    [InlineData("\"a\" - 1", "【-】运算符不支持当前类型 : String")]
    [InlineData("null * 2", "【*】运算符不支持当前类型 : Null")]
    [InlineData("true / 2", "【/】运算符不支持当前类型 : Boolean")]
    [InlineData("\"a\" % 2", "【%】运算符不支持当前类型 : String")]
    [InlineData("5 | 3", "【|】运算符不支持当前类型 : Number")]
    [InlineData("5 & 3", "【&】运算符不支持当前类型 : Number")]
    [InlineData("true ^ true", "【^】运算符不支持当前类型 : Boolean")]
    [InlineData("2 >> 1", "【>>】运算符不支持当前类型 : Number")]
    [InlineData("2 << 1", "【<<】运算符不支持当前类型 : Number")]
    [InlineData("!id(0)", "当前数据类型不支持取反操作 : Number")]
    [InlineData("-id(\"a\")", "当前数据类型不支持取负操作 : String")]
    [InlineData("~id(5)", "当前数据类型不支持取非操作 : Number")]
    [InlineData("\"a\" < \"b\"", "【<】运算符不支持当前类型 : String")]
    [InlineData("1 < \"2\"", "类型[String]不支持转换为 double")]
    [InlineData("true > false", "【>】运算符不支持当前类型 : Boolean")]
    [InlineData("null >= 1", "【>=】运算符不支持当前类型 : Null")]
    [InlineData("null <= 1", "【<=】运算符不支持当前类型 : Null")]
    public void RefusedOperandsNameTheKind(string expression, string message)
    {
        var error = Run.Error(Identity + "return " + expression);
        Assert.EndsWith("\n  " + message, error.Message);
        Assert.StartsWith("main:2(", error.Message);
        // The 3 counts the line break and two spaces ahead of the message. What is left after
        // cutting them off is the position head, and finding no line break in it proves that the
        // error text has exactly two lines.
        Assert.DoesNotContain("\n", error.Message[..^(message.Length + 3)]);
    }

    /// <summary>
    /// A long meeting a double is compared as a double: 9007199254740993 is 2^53 + 1, which a
    /// double cannot hold, so it rounds to 9007199254740992 and the two are equal, while two longs
    /// compare exactly. 0 / 0 is NaN, for which the ordered comparisons and == are false and != is
    /// true. On strings === asks for the same string object, so a joined "abc" differs from the
    /// literal, yet 1 === 1L still holds across number kinds.
    /// </summary>
    [Theory]
    [InlineData("2 > 1L", true)]
    [InlineData("2L >= 2", true)]
    [InlineData("3L < 5L", true)]
    [InlineData("1 < 0 / 0", false)]
    [InlineData("0 / 0 > 1", false)]
    [InlineData("0 / 0 <= 0 / 0", false)]
    [InlineData("0 / 0 == 0 / 0", false)]
    [InlineData("0 / 0 != 0 / 0", true)]
    [InlineData("0 == -(0)", true)]
    [InlineData("9007199254740993L == 9007199254740992", true)]
    [InlineData("9007199254740993L == 9007199254740992L", false)]
    [InlineData("1 == 1L", true)]
    [InlineData("1 === 1L", true)]
    [InlineData("null == null", true)]
    [InlineData("null == false", false)]
    [InlineData("0 == false", false)]
    [InlineData("1 == \"1\"", false)]
    [InlineData("true != true", false)]
    [InlineData("null !== false", true)]
    [InlineData("\"abc\" == \"ab\" + \"c\"", true)]
    [InlineData("\"abc\" === \"ab\" + \"c\"", false)]
    [InlineData("\"abc\" !== \"ab\" + \"c\"", true)]
    public void Comparisons(string expression, bool expected) =>
        Assert.Equal(expected, Run.Value("return " + expression).IsTrue);

    /// <summary>
    /// Since === on strings tells one object from an equal one, true here means that adding "" on
    /// either side hands back s itself and not a new copy.
    /// </summary>
    [Fact]
    public void JoiningTheEmptyTextKeepsTheTextItself() =>
        Assert.True(Run.Value("var s = \"ab\" + \"c\"\nreturn s === s + \"\" && s === \"\" + s").IsTrue);

    [Fact]
    public void ObjectsDifferUnderIdentityButNotUnderTheirEquality()
    {
        // Run.Engine returns the Script so that later sources can share its state. a and b are
        // assigned without var, which makes them globals that the LoadString calls below can read.
        var script = Run.Engine("""
            class P { constructor(v) { this.v = v } "=="(o) { return this.v == o.v } }
            a = P(1)
            b = P(1)
            """);
        // Here == calls the class's own operator, which compares 1 with 1. The next line shows
        // that !== does not consult it and sees two objects.
        Assert.True(script.LoadString("return a == b", null).IsTrue);
        Assert.True(script.LoadString("return a !== b", null).IsTrue);
        Assert.True(script.LoadString("return a === a", null).IsTrue);
    }

    /// <summary>
    /// Zero, NaN and the empty text take the true branch; of the five values tried, just null and
    /// false do not. Script conditions therefore cannot be used to test for zero or for empty text.
    /// </summary>
    [Fact]
    public void TruthOfZeroNaNAndTheEmptyText()
    {
        Assert.Equal("yes yes yes no no", Run.Text("""
            function t(v) { if (v) { return "yes" } return "no" }
            return t(0) + " " + t(0 / 0) + " " + t("") + " " + t(null) + " " + t(false)
            """));
    }

    /// <summary>
    /// boom throws when called, so the rows naming it prove that the right side is not run. When
    /// the left side decides, || and &amp;&amp; give a boolean, so 0 || boom() is "true" and not
    /// "0"; otherwise the right operand is the result as it stands, as in false || null. The ??
    /// operator moves on for null but keeps false.
    /// </summary>
    [Theory]
    [InlineData("5 && \"x\"", "x")]
    [InlineData("null || 5", "5")]
    [InlineData("0 || boom()", "true")]
    [InlineData("null && boom()", "false")]
    [InlineData("false ?? 1", "false")]
    [InlineData("null ?? 1", "1")]
    [InlineData("false || null", "null")]
    public void ShortCircuitOperatorsYieldOperands(string expression, string text) =>
        Assert.Equal(text, Run.Text("function boom() { throw \"evaluated\" }\nreturn " + expression));

    /// <summary>
    /// v + 2 passes 2 as o and returns 5 + 2 = 7 unchanged. The "&gt;" method returns 1, which is
    /// not the boolean true, so the comparison comes out false: a class's comparison operator has
    /// to return true itself.
    /// </summary>
    [Fact]
    public void ClassInstanceOperatorsAreCalledWithTheRightOperand()
    {
        Assert.Equal("7 false", Run.Text("""
            class V { constructor(x) { this.x = x } "+"(o) { return this.x + o } ">"(o) { return 1 } }
            var v = V(5)
            return (v + 2) + " " + (v > 0)
            """));
    }
}
