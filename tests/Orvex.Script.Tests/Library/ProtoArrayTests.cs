/*
 * Checks the methods and operators of script arrays by running small programs and comparing the
 * text of the result. Run.Text and Run.Value execute the script; Program first turns a bare
 * expression into a return statement. Callbacks follow two strict rules: searches accept an
 * element on exactly true, and iterations stop on exactly false, so 1, 0 or a missing return does
 * neither. Later tests cover sorting, arrays changed by their own callbacks, error texts and
 * conversion to host arrays.
 */
using Orvex.Tests.Interpreter;

namespace Orvex.Tests.Library;

public class ProtoArrayTests
{
    // Each row is one expression, or a program when it holds a line break.
    private static string Program(string body) => body.Contains('\n') ? body : "return " + body;

    /// <summary>
    /// Insert puts each value at the same index, so 'a', 'b' at 0 ends as b, a. Remove and the
    /// minus operator drop one occurrence per given value and ignore missing ones: [1,2,2,3] -
    /// [2,3,9] leaves [1,2]. Values of different number kinds are distinct, so 1L and 1 can both be
    /// added. The forEach pair returns the index where it was stopped, or -1 after a full pass.
    /// Converting to Int32 truncates towards zero: 1.9 gives 1 and -2.5 gives -2.
    /// </summary>
    [Theory]
    // length, insert, add, addUnique, remove, removeAt, clear: mutators return the receiver
    [InlineData("[1, 2].length() + [].count()", "2")]
    [InlineData("[].insert(0, 'a', 'b')", "[\"b\",\"a\"]")]
    [InlineData("[1, 2].insert(2, 3)", "[1,2,3]")]
    [InlineData("[1].insert(5)", "[1]")]
    [InlineData("[].add(1, 2).push(3)", "[1,2,3]")]
    [InlineData("var a = [1]\nreturn a.add() === a", "true")]
    [InlineData("[].addUnique(1, 1, 2)", "[1,2]")]
    [InlineData("[1L].addUnique(1)", "[1,1]")]
    [InlineData("[1, 2, 2].remove(2)", "[1,2]")]
    [InlineData("[1, 2, 3].remove(3, 1, 9)", "[2]")]
    [InlineData("['a', 'b', 'c'].removeAt(1)", "[\"a\",\"c\"]")]
    [InlineData("[1, 2].clear().length()", "0")]
    [InlineData("String.format('{} {}', [1, 'x'].contains('x'), [1].contains(1L))", "true false")]
    // searches by value
    [InlineData("String.format('{},{},{}', [1, 2, 1].indexOf(1), [1, 2, 1].lastIndexOf(1), [1].indexOf(3))", "0,2,-1")]
    // the find family: only exactly true accepts
    [InlineData("[1, 2, 3].find((x) => { return x > 1 })", "2")]
    [InlineData("[1, 2, 3].find((x) => { return 1 })", "null")]
    [InlineData("[1, 2, 3].find((x) => { return true })", "1")]
    [InlineData("[1, 2, 3].findIndex((x) => { return x > 1 })", "1")]
    [InlineData("[1, 2, 3].findIndex((x) => { return x > 5 })", "-1")]
    [InlineData("[1, 2, 3].findLast((x) => { return x < 3 })", "2")]
    [InlineData("[1, 2, 3].findLastIndex((x) => { return x < 3 })", "1")]
    [InlineData("[].findLastIndex((x) => { return true })", "-1")]
    [InlineData("[1, 2, 3, 4].findAll((x) => { return x % 2 == 0 })", "[2,4]")]
    [InlineData("[1, 2, 3, 4].findAllIndex((x) => { return x % 2 == 0 })", "[1,3]")]
    [InlineData("[1, 2, 3, 4].findAllLast((x) => { return x % 2 == 0 })", "[4,2]")]
    [InlineData("[5, 6, 7].findAllLastIndex((x) => { return true })", "[2,1,0]")]
    [InlineData("[5, 6, 7].findAll((x) => { return 'yes' })", "[]")]
    // iteration: only exactly false stops it
    [InlineData("var seen = []\nvar r = [5, 6, 7, 8].forEach((x, i) => { seen.add(i)\nif (i == 2) { return false } })\nreturn String.format('{} {}', r, seen)", "2 [0,1,2]")]
    [InlineData("var seen = []\nvar r = [5, 6, 7].forEach((x, i) => { seen.add(x) })\nreturn String.format('{} {}', r, seen)", "-1 [5,6,7]")]
    [InlineData("var seen = []\nvar r = [5, 6, 7].forEach((x, i) => { seen.add(x)\nreturn 0 })\nreturn String.format('{} {}', r, seen)", "-1 [5,6,7]")]
    [InlineData("var seen = []\nvar r = [5, 6, 7].forEachLast((x, i) => { seen.add(i) })\nreturn String.format('{} {}', r, seen)", "-1 [2,1,0]")]
    [InlineData("[5, 6, 7].forEachLast((x, i) => { return x != 6 })", "1")]
    // conversion and copies
    [InlineData("[1, 2].convertAll((x) => { return x * 10 })", "[10,20]")]
    [InlineData("[1, 2].map((x) => { return 'n' + x })", "[\"n1\",\"n2\"]")]
    [InlineData("var a = [1, 2, 3]\nvar r = a.reverse()\nreturn String.format('{} {}', r, a)", "[3,2,1] [1,2,3]")]
    // ends
    [InlineData("String.format('{} {} {} {}', [1, 2].first(), [1, 2].last(), [].first(), [].last())", "1 2 null null")]
    [InlineData("var a = [1, 2, 3]\nreturn String.format('{} {} {}', a.popFirst(), a.popLast(), a)", "1 3 [2]")]
    [InlineData("String.format('{} {} {}', [].safePopFirst(), [].safePopLast(), [4].safePopLast())", "null null 4")]
    // join, trim, toArray without a host type
    [InlineData("[1, null, 'x'].join(',')", "1,null,x")]
    [InlineData("[1, 2].join(null)", "1null2")]
    [InlineData("[].join(',')", "")]
    [InlineData("[1, 2].trim()", "null")]
    [InlineData("[1].toArray(5)", "null")]
    [InlineData("var a = [1.9, -2.5].toArray(importType('System.Int32'))\nreturn String.format('{} {} {}', a.Length, a[0], a[1])", "2 1 -2")]
    // operators: new arrays, receiver unchanged
    [InlineData("var a = [1, 2]\nvar b = a + 5\nreturn String.format('{} {}', b, a)", "[1,2,5] [1,2]")]
    [InlineData("var a = [1, 2]\nvar b = a + [3, 4]\nreturn String.format('{} {}', b, a)", "[1,2,3,4] [1,2]")]
    [InlineData("var a = [1, 2]\nreturn a + a", "[1,2,1,2]")]
    [InlineData("var a = [1, 2, 2, 3]\nvar b = a - [2, 3, 9]\nreturn String.format('{} {}', b, a)", "[1,2] [1,2,2,3]")]
    [InlineData("[1, 2, 1] - 1", "[2,1]")]
    public void Functions(string body, string text) => Assert.Equal(text, Run.Text(Program(body)));

    /// <summary>
    /// A comparator may return a number or a boolean. True means a belongs after b, so a &gt; b
    /// sorts upwards like a - b, and a &lt; b sorts downwards. Here the differences are at least 1
    /// in size, so scaling by 1.5 still leaves a non-zero whole part.
    /// </summary>
    [Theory]
    [InlineData("return a - b", "[1,2,3,4,5]")]
    [InlineData("return a > b", "[1,2,3,4,5]")]
    [InlineData("return a < b", "[5,4,3,2,1]")]
    [InlineData("return (b - a) * 1.5", "[5,4,3,2,1]")]
    [InlineData("return 1L * (a - b)", "[1,2,3,4,5]")]
    public void SortComparators(string comparator, string text) =>
        Assert.Equal(text, Run.Text("return [3, 1, 5, 2, 4].sort((a, b) => { " + comparator + " })"));

    /// <summary>
    /// A difference comparator therefore fails to order close fractions: 1.2 - 1.9 is -0.7, which
    /// counts as equal.
    /// </summary>
    [Fact]
    public void ComparatorResultsBetweenMinusOneAndOneMeanEqual() =>
        // 0.5 and -0.5 truncate to 0: every pair is equal, so nothing needs to move.
        Assert.Equal("[1,2]", Run.Text("return [1, 2].sort((a, b) => { return 0.5 })"));

    [Fact]
    public void SortOfLargeArrayKeepsEveryElement()
    {
        // 7919 shares no factor with 1000, so the products modulo 1000 give each value from 0 to
        // 999 exactly once. After sorting, a[i] must equal i, which exposes both a lost and a
        // doubled element as well as a wrong order.
        var text = Run.Text("""
            var a = []
            for (var i = 0; i < 1000; i++) { a.add((i * 7919) % 1000) }
            a.sort((x, y) => { return x - y })
            for (var i = 0; i < 1000; i++) { if (a[i] != i) { return 'bad at ' + i } }
            return 'ok'
            """);
        Assert.Equal("ok", text);
    }

    /// <summary>
    /// With fewer than two elements nothing is compared, so a missing comparator or even the number
    /// 5 goes unnoticed. Two elements without a comparator are an error, listed in Errors.
    /// </summary>
    [Theory]
    [InlineData("[1].sort()", "[1]")]
    [InlineData("[].sort(5)", "[]")]
    public void SortOfShortArrayNeedsNoComparator(string expression, string text) =>
        Assert.Equal(text, Run.Text("return " + expression));

    [Fact]
    public void ScansSurviveCallbacksThatShrinkOrGrow()
    {
        // The element count is fixed when a scan starts. Clearing a at index 0 leaves three more
        // calls that read null, and b grows on each call yet is visited just twice. Find reads its
        // result again after the callback: removing index 1 from [1,2,3] moves 3 into that slot,
        // so 3 is returned though 2 was accepted.
        var text = Run.Text("""
            var a = [1, 2, 3, 4]
            var seen = []
            a.forEach((x, i) => {
                seen.add(x)
                if (i == 0) { a.clear() }
            })
            var b = [1, 2]
            var n = 0
            b.forEach((x, i) => {
                b.add(9)
                n += 1
            })
            var c = [1, 2, 3]
            var found = c.find((x) => {
                if (x == 2) {
                    c.removeAt(1)
                    return true
                }
            })
            return String.format('{} {} {}', seen, n, found)
            """);
        Assert.Equal("[1,null,null,null] 2 3", text);
    }

    /// <summary>
    /// The callback is created where this is a C instance, so a leaked receiver would make the
    /// comparison false.
    /// </summary>
    [Fact]
    public void CallbacksGetNullThis() =>
        Assert.Equal("[true]", Run.Text("""
            class C { constructor() { this.r = [1].convertAll(function(x) { return this == null }) } }
            return new C().r
            """));

    /// <summary>
    /// Insert accepts an index equal to the length, but removeAt does not. Numeric strings are
    /// refused as indexes. A comparator without a return yields null, which is neither number nor
    /// boolean, and a missing comparator is reported as a call on Null. The last case uses the
    /// Array type itself as receiver, which is not an array instance.
    /// </summary>
    [Theory]
    [InlineData("[].insert(1, 'a')", "Array.Insert 索引小于0或超过最大值 index:1 length:0")]
    [InlineData("[1].insert(-1, 'a')", "Array.Insert 索引小于0或超过最大值 index:-1 length:1")]
    [InlineData("[1].removeAt(1)", "Array.RemoveAt 索引小于0或超过最大值 index:1 length:1")]
    [InlineData("[1].removeAt(-1)", "Array.RemoveAt 索引小于0或超过最大值 index:-1 length:1")]
    [InlineData("[].popFirst()", "Array.PopFirst 数组长度为0")]
    [InlineData("[].popLast()", "Array.PopLast 数组长度为0")]
    [InlineData("[2, 1].sort((a, b) => { return 'x' })", "数组排序返回值必须是Number或Bool类型")]
    [InlineData("[2, 1].sort((a, b) => { })", "数组排序返回值必须是Number或Bool类型")]
    [InlineData("[2, 1].sort()", "类型[Null]不支持函数调用")]
    [InlineData("[1].find(3)", "类型[Number]不支持函数调用")]
    [InlineData("[1].removeAt('0')", "类型[String]不支持转换为 int32")]
    [InlineData("Array.length()", "]不是Array")]
    public void Errors(string expression, string message)
    {
        var error = Assert.ThrowsAny<ExecutionException>(() => Run.Value("return " + expression));
        // A substring is compared because the full message may carry more text, as the case
        // starting with a closing bracket needs.
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Index 3 is past length 1, and neither of the two values may have been stored by the time the
    /// error is caught.
    /// </summary>
    [Fact]
    public void FailedInsertChangesNothing() =>
        Assert.Equal("[1]", Run.Text("var a = [1]\ntry { a.insert(3, 'x', 'y') } catch (e) { }\nreturn a"));

    /// <summary>
    /// The scan covers the two starting elements. Each call adds a 7 before the second one throws,
    /// so both additions remain and the thrown value reaches catch as it was.
    /// </summary>
    [Fact]
    public void ErrorInCallbackPropagatesAndKeepsChanges() =>
        Assert.Equal("stop [1,2,7,7]", Run.Text("""
            var a = [1, 2]
            try {
                a.forEach((x, i) => {
                    a.add(7)
                    if (i == 1) { throw 'stop' }
                })
            } catch (e) {
                return String.format('{} {}', e, a)
            }
            return 'none'
            """));

    [Fact]
    public void ToArrayConvertsEachElementToTheHostType()
    {
        // 2.9 is cut to 2 and the long 3 becomes an int. Comparing with an int array checks the
        // elements as host values, not as script text.
        var value = Run.Value("return [1, 2.9, 3L].toArray(importType('System.Int32'))");
        Assert.Equal(new[] { 1, 2, 3 }, value.Value);
        var set = Run.Value("return HashSet('a', 'b').toArray(importType('System.String'))");
        Assert.Equal(new[] { "a", "b" }, set.Value);
        // The inner array cannot become an Int32, so the whole conversion fails.
        Assert.ThrowsAny<Exception>(() => Run.Value("return [[1]].toArray(importType('System.Int32'))"));
    }
}
