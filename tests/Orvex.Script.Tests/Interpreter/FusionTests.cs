namespace Orvex.Tests.Interpreter;

/// <summary>Runs the interpreter fuses into one dispatch must keep every rule of the instructions they cover.</summary>
public class FusionTests
{
    [Theory]
    [InlineData("1", "2", "3 -1 2 0.5 true false")]
    [InlineData("1L", "2L", "3 -1 2 0 true false")]
    [InlineData("1L", "2", "3 -1 2 0.5 true false")]
    [InlineData("\"a\"", "\"b\"", "ab")]
    [InlineData("\"a\"", "2", "a2")]
    [InlineData("1", "\"b\"", "1b")]
    public void FusedRunsFollowTheOperatorTables(string a, string b, string expected)
    {
        var source = $$"""
            function f(x, y) {
                if (x + "" == x) { return x + y }
                if (y + "" == y) { return x + y }
                var lt = "f"
                if (x < y) { lt = true }
                var gt = false
                if (x > y) { gt = true }
                return (x + y) + " " + (x - y) + " " + (x * y) + " " + (x / y) + " " + lt + " " + gt
            }
            return f({{a}}, {{b}})
            """;
        Assert.Equal(expected, Run.Text(source));
    }

    [Fact]
    public void FusedRunsWithConstantsAndLoops() =>
        Assert.Equal("45 10 4.5 -10", Run.Text("""
            var s = 0
            var n = 0
            for (var i = 0; i < 10; i++) { s = s + i; n += 1 }
            var half = s / 10
            var neg = n - 20
            return s + " " + n + " " + half + " " + neg
            """));

    [Fact]
    public void ARefusedOperandInAFusedRunNamesTheOriginalInstruction()
    {
        var error = Run.Error("var x = null\nvar y = x < 1");
        Assert.Equal("main:2(Less)\n  【<】运算符不支持当前类型 : Null", error.Message);
        error = Run.Error("var x = true\nvar y = x - 1");
        Assert.Equal("main:2(Minus)\n  【-】运算符不支持当前类型 : Boolean", error.Message);
    }
}
