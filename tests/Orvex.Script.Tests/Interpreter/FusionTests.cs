/*
 * Compares results and error messages for code shapes such as arithmetic on locals, an operator on
 * two member reads, or an operator followed by a store or a return. The tests are plain source run
 * through Run.Text or Run.Error and do not look at the instructions, so a wrong shortcut shows
 * only as a wrong value or a wrong instruction name. The theories feed one source with doubles,
 * longs, mixed numbers and strings, because the operand types decide the result. Two loop tests
 * let one instruction meet objects whose fields or class differ between rounds.
 */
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
        // x + "" == x holds only for a string, so text operands return after one addition: "a" and
        // 2 give a2. Numbers go through all operators; 1L / 2L is 0, since two longs divide to a
        // long, while 1L / 2 is 0.5. lt starts as the text f, so a comparison that came out false
        // would print f.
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

    /// <summary>
    /// Strings leave after the addition. For numbers the last figure comes from the loop, where 1 *
    /// 2 is added to s three times: 2, 4, 6.
    /// </summary>
    [Theory]
    [InlineData("1", "2", "3 -1 2 0.5 6")]
    [InlineData("1L", "2L", "3 -1 2 0 6")]
    [InlineData("1L", "2", "3 -1 2 0.5 6")]
    [InlineData("\"x\"", "1", "x1")]
    [InlineData("1", "\"y\"", "1y")]
    public void AnOperatorStoredIntoALocalFollowsTheOperatorTables(string a, string b, string expected)
    {
        // Each operator meets two member reads and stores into a local; in the loop the jump back
        // follows the store.
        var source = $$"""
            var o = { a: {{a}}, b: {{b}} }
            var p = o.a + o.b
            if (p + "" == p) { return p }
            var m = o.a - o.b
            var t = o.a * o.b
            var d = o.a / o.b
            var s = 0
            for (var i = 0; i < 3; i++) { s = o.a * o.b + s }
            return p + " " + m + " " + t + " " + d + " " + s
            """;
        Assert.Equal(expected, Run.Text(source));
    }

    [Fact]
    public void ARefusedOperatorStoredIntoALocalNamesTheOperator()
    {
        // The subtraction sits between two member reads and a store, and it alone fails, because
        // its left operand is true. The message must therefore name Minus and not one of its
        // neighbours.
        var error = Run.Error("var o = { a: true, b: 1 }\nvar m = o.a - o.b");
        Assert.Equal("main:2(Minus)\n  【-】运算符不支持当前类型 : Boolean", error.Message);
    }

    /// <summary>
    /// 0 to 9 add up to 45 in ten rounds, 45 / 10 gives 4.5, and 10 - 20 gives -10. The mix of
    /// locals and constants, together with the loop test, is what gets covered here.
    /// </summary>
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
        // The operand is refused for its type, and the error has to carry the line and name of the
        // comparison itself, as if it had run alone.
        var error = Run.Error("var x = null\nvar y = x < 1");
        Assert.Equal("main:2(Less)\n  【<】运算符不支持当前类型 : Null", error.Message);
        error = Run.Error("var x = true\nvar y = x - 1");
        Assert.Equal("main:2(Minus)\n  【-】运算符不支持当前类型 : Boolean", error.Message);
    }

    [Theory]
    [InlineData("var o = null\nvar y = o.x", "main:2(LoadValueString)\n  类型[Null]不支持获取变量 String : [x]")]
    [InlineData("var o = 5\no.x += 1", "main:2(Plus)\n  【+】运算符不支持当前类型 : Null")]
    [InlineData("var o = null\no.x = 1", "main:2(StoreValueStringAssign)\n  类型[Null]不支持设置变量 String : [x]")]
    [InlineData("var o = null\no.y = o.x + 1", "main:2(LoadValueString)\n  类型[Null]不支持获取变量 String : [x]")]
    [InlineData("var a = [1]\nvar i = -1\nvar y = a[i]", "main:3(LoadValueObject)\n  Array.get[] 索引小于0:-1")]
    [InlineData("var a = [1]\nvar i = null\nvar y = a[i]", "main:3(LoadValueObject)\n  不支持当前类型获取变量 LoadValueObject : Null")]
    [InlineData("var a = [1]\na[5] = 1", "main:2(StoreValueObjectAssign)\n  Array.set[] 索引小于0或超过当前长度:5  Length:1")]
    [InlineData("class P { get x() { throw 'no' } }\nvar p = P()\nvar y = p.x", "main:3(LoadValueString)\n  main:1(Throw)\n  no")]
    public void FailuresInsideFusedRunsNameTheInstructionThatFailed(string source, string message) =>
        Assert.Equal(message, Run.Error(source).Message);

    /// <summary>
    /// p holds a and b as 1 and 2, while q gets z first, then b as 20 and a as 10, so the sums
    /// alternate between 3 and 30. In the second loop m is the method at first and the text "field"
    /// after the store. a grows from 1 to 13, so p.a - 6 prints 7.
    /// </summary>
    [Fact]
    public void MemberReadsAndWritesFollowEachInstancesOwnFields()
    {
        // One instruction meets instances whose fields lie in different orders, and a field that
        // comes to hide a method of the class.
        Assert.Equal("3,30,3,30, 7 method field", Run.Text("""
            class C { m() { return "method" } }
            function make(first) {
                var o = C()
                if (first) { o.a = 1; o.b = 2 } else { o.z = 0; o.b = 20; o.a = 10 }
                return o
            }
            var p = make(true)
            var q = make(false)
            var s = ""
            for (var i = 0; i < 4; i++) {
                var o = p
                if (i == 1 || i == 3) { o = q }
                s += (o.a + o.b) + ","
                o.b = o.b
            }
            var before = ""
            for (var j = 0; j < 2; j++) {
                var m = p.m
                if (j == 0) { before = m() } else { before = before + " " + m }
                p.m = "field"
                p.a += 6
            }
            return s + " " + (p.a - 6) + " " + before
            """));
    }

    /// <summary>
    /// The digit is the round and the letter the method found. A.m changes after a1, so B's
    /// instance gives b2; B.m then hides it for c3; setPrototype makes A the class of o for d4; o's
    /// own m gives e5; a new A gives a6. A method remembered past any of these changes would print
    /// the earlier letter.
    /// </summary>
    [Fact]
    public void MethodsReadAgainAfterTheirClassChanges()
    {
        // The same instruction reads a method before and after the class, its parent and the
        // instance's own class change.
        Assert.Equal("a0 a1 b2 c3 d4 e5 a6", Run.Text("""
            class A { m() { return "a" } }
            class B : A { }
            var o = B()
            var s = ""
            var round = 0
            for (var i = 0; i < 7; i++) {
                s += o.m() + round + " "
                if (i == 0) { round = 1 }
                if (i == 1) { A.m = function() { return "b" }; round = 2 }
                if (i == 2) { B.m = function() { return "c" }; round = 3 }
                if (i == 3) { setPrototype(o, A); A.m = function() { return "d" }; round = 4 }
                if (i == 4) { o.m = function() { return "e" }; round = 5 }
                if (i == 5) { o = A(); A.m = function() { return "a" }; round = 6 }
            }
            return s.trim()
            """));
    }

    /// <summary>
    /// g(4) adds a constant to a copied local, and h(5, 1) is 5 - 1 + 5, where the last Plus stands
    /// directly before the return. f runs once with numbers and once with text, so the shared Plus
    /// has to choose by operand type on each call.
    /// </summary>
    [Fact]
    public void AnOperatorThatEndsOneRunAndStartsAnother()
    {
        // "Plus; Ret" is a run of its own, and the same Plus closes the local arithmetic before it.
        Assert.Equal("5 5 9 x1 3", Run.Text("""
            function f(a, b) { return a + b }
            function g(a) { var t = a; return t + 1 }
            function h(a, b) { return a - b + a }
            function k(a) { return a + 1L }
            return f(2, 3) + " " + g(4) + " " + h(5, 1) + " " + f("x", 1) + " " + k(2L)
            """));
    }
}
