/*
 * Runs scripts whose returned text records which branches and iterations were taken, for loops,
 * switch, conditions and element access. The last two tests go through Run.Error instead and check
 * the message for a key that can't be used.
 */
namespace Orvex.Tests.Interpreter;

public class ControlFlowTests
{
    [Fact]
    public void LoopsWithBreakAndContinue()
    {
        // 1+3+5+7+9 is 25, and the while loop leaves at 12. The form for (var k = 0, 10, 2)
        // includes its end: 0, 2, 4, 6, 8 and 10 make 6 steps. The inner break leaves only the
        // inner loop, so 3 rounds of 3 give 9.
        Assert.Equal("25 12 6 9", Run.Text("""
            var odd = 0
            for (var i = 0; i < 10; i++) { if (i % 2 == 0) { continue } odd += i }
            var n = 0
            while (true) { n += 1; if (n == 12) { break } }
            var steps = 0
            for (var k = 0, 10, 2) { steps += 1 }
            var nested = 0
            for (var a = 0; a < 3; a++) { for (var b = 0; b < 100; b++) { if (b == 3) { break } nested += 1 } }
            return odd + " " + n + " " + steps + " " + nested
            """));
    }

    [Fact]
    public void SwitchFallsThroughUntilBreak()
    {
        // The value 1 enters an empty case and falls into the next one. A label may be an
        // expression: 4 matches 3 + 1. The value 9 matches no label and reaches default.
        Assert.Equal("small,small,four,other,", Run.Text("""
            function f(v) {
                var r = ""
                switch (v) {
                    case 1:
                    case 2:
                        r = "small"
                        break
                    case 3 + 1:
                        r = "four"
                        break
                    default:
                        r = "other"
                }
                return r
            }
            var xs = [1, 2, 4, 9]
            var out = ""
            for (var i = 0; i < 4; i++) { out += f(xs[i]) + "," }
            return out
            """));
    }

    [Fact]
    public void TernaryAndElifChains()
    {
        // A null condition counts as false, so the last ternary takes sign(500), which passes all
        // three tests and gives big.
        Assert.Equal("neg zero pos big", Run.Text("""
            function sign(x) { if (x < 0) { return "neg" } elif (x == 0) { return "zero" } else if (x < 100) { return "pos" } else { return "big" } }
            return sign(-1) + " " + sign(0) + " " + (true ? sign(5) : "no") + " " + (null ? "no" : sign(500))
            """));
    }

    [Fact]
    public void ArrayAndMapLiteralsAndElements()
    {
        // Writing a[3] extends an array of three elements. Names and quoted keys reach the same
        // map entries, so m["z"] = 3 followed by m.z += 4 reads back as 7.
        Assert.Equal("1 2 3 | 10 b 7 | 4", Run.Text("""
            var a = [1, 2, 3]
            var m = { x = 10, "y": "b" }
            m["z"] = 3
            m.z += 4
            a[3] = 4
            a[0] += 0
            return a[0] + " " + a[1] + " " + a[2] + " | " + m.x + " " + m["y"] + " " + m.z + " | " + a[3]
            """));
    }

    /// <summary>
    /// The compound assignment already fails when it loads the old value, under an opcode name of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("x[null]", "不支持当前类型获取变量 LoadValueObject : Null")]
    [InlineData("x[true]", "不支持当前类型获取变量 LoadValueObject : Boolean")]
    [InlineData("x[null] += 1", "不支持当前类型获取变量 LoadValueObjectDup : Null")]
    public void ElementKeysOfNoKindAreRefused(string expression, string message)
    {
        var error = Run.Error("var x = [1]\nreturn " + expression);
        // Only the end of the message is compared, so the position in front is not part of this
        // check.
        Assert.EndsWith("\n  " + message, error.Message);
    }

    [Fact]
    public void StoringUnderANullKeyNamesTheObjectAndTheKey()
    {
        var error = Run.Error("var x = {}\nx[null] = 1");
        // The pattern fixes the position and the key but leaves the text for the object's type
        // open.
        Assert.Matches("^main:2\\(StoreValueObjectAssign\\)\n  类型\\[.+\\]不支持设置变量:Null$", error.Message);
    }
}
