/*
 * Checks script maps, both ordinary ones and the global smap, whose keys are strings. Programs run
 * through LibraryRun and are compared by result text or error message. Iteration and search hand
 * back a key unless the method asks for the value, and null when nothing stopped or matched.
 */
namespace Orvex.Tests.Library;

public class ProtoMapTests
{
    /// <summary>
    /// Two pairs are enough to show order and early stops.
    /// </summary>
    private const string Pairs = "var m = { a = 1, b = 2 }\n";

    /// <summary>
    /// Key kinds matter: a map holding 1 finds neither 1L nor '1'. ForEach passes key then value,
    /// forEachValue passes value then key, yet both return the key of the pair that stopped them.
    /// With v == 0 the first pair already gives false, hence a. Adding 1 to the found key 5 gives
    /// 6, which shows that the key keeps its number kind. Plus lets the right side win on shared
    /// keys, and minus ignores keys that are absent.
    /// </summary>
    [Theory]
    [InlineData("{ a = 1, b = 2 }.length() + {}.count() + smap.length()", "4")]
    [InlineData(Pairs + "return m.clear() === m && m.length() == 0", "true")]
    [InlineData(Pairs + "return m.remove('a', 'zz', 'b') === m && m.length() == 0", "true")]
    [InlineData("{ a = 1, b = 2 }.remove('a')", "{\"b\":2}")]
    [InlineData("String.format('{} {} {}', { 1: 'x' }.containsKey(1), { 1: 'x' }.containsKey(1L), { 1: 'x' }.containsKey('1'))", "true false false")]
    [InlineData("String.format('{} {} {}', smap.containsKey('a'), smap.containsKey(1), smap.containsKey(null))", "true false false")]
    [InlineData("String.format('{} {}', { a = 1 }.containsValue(1), { a = 1 }.containsValue(1L))", "true false")]
    [InlineData("{ a = 1, 2: 'x' }.keys()", "[\"a\",2]")]
    [InlineData("{ a = 1, b = 'x' }.values()", "[1,\"x\"]")]
    [InlineData("String.format('{} {} {}', {}.keys(), {}.values(), {}.length())", "[] [] 0")]
    [InlineData("smap.keys()", "[\"a\",\"b\"]")]
    // iteration: only exactly false stops it; the key of that pair is the result
    [InlineData(Pairs + "var seen = []\nvar r = m.forEach((k, v) => { seen.add(k)\nreturn k != 'b' })\nreturn String.format('{} {}', r, seen)", "b [\"a\",\"b\"]")]
    [InlineData(Pairs + "var n = 0\nvar r = m.forEach((k, v) => { n += v })\nreturn String.format('{} {}', r, n)", "null 3")]
    [InlineData(Pairs + "var first = null\nm.forEachValue((v, k) => { if (first == null) { first = [v, k] } })\nreturn first", "[1,\"a\"]")]
    [InlineData(Pairs + "return m.forEachValue((v, k) => { return v == 0 })", "a")]
    [InlineData("smap.forEach((k, v) => { return v != 2 })", "b")]
    // search: only exactly true matches
    [InlineData(Pairs + "return m.find((k, v) => { return v == 2 })", "b")]
    [InlineData(Pairs + "return m.findKey((k, v) => { return v == 2 })", "b")]
    [InlineData(Pairs + "return m.findValue((k, v) => { return k == 'b' })", "2")]
    [InlineData(Pairs + "return m.find((k, v) => { return 1 })", "null")]
    [InlineData(Pairs + "return m.findValue((k, v) => { return 'yes' })", "null")]
    [InlineData("{ 5: 'x' }.find((k, v) => { return k == 5 }) + 1", "6")]
    // operators: new maps, inputs unchanged
    [InlineData(Pairs + "var n = m + { b = 3, c = 4 }\nreturn String.format('{} {}', n, m)", "{\"a\":1,\"b\":3,\"c\":4} {\"a\":1,\"b\":2}")]
    [InlineData("smap + {}", "{\"a\":1,\"b\":2}")]
    [InlineData(Pairs + "var n = m - 'a'\nreturn String.format('{} {}', n, m)", "{\"b\":2} {\"a\":1,\"b\":2}")]
    [InlineData(Pairs + "return m - ['a', 'b', 'c']", "{}")]
    [InlineData("smap - 'a' - 1", "{\"b\":2}")]
    public void Functions(string body, string text) => Assert.Equal(text, LibraryRun.Text(body));

    /// <summary>
    /// Adding an empty map to smap works, so the refusal comes from storing the pair c.
    /// </summary>
    [Fact]
    public void StringKeyedSumWithPairsIsRefused() =>
        Assert.Contains("不支持设置变量 Object : c", LibraryRun.Error("smap + { c = 3 }").Message);

    /// <summary>
    /// The counter rises before the throw, so 1 shows that the second pair was not visited.
    /// </summary>
    [Fact]
    public void CallbackThatThrowsEndsTheIteration()
    {
        var text = LibraryRun.Text("""
            var m = { a = 1, b = 2 }
            var n = 0
            try { m.forEach((k, v) => { n += 1
            throw 'boom' }) } catch (e) { return String.format('{} {}', e, n) }
            """);
        Assert.Equal("boom 1", text);
    }

    /// <summary>
    /// The right side of plus must be a map, and the Map type itself does not count as one.
    /// </summary>
    [Theory]
    [InlineData("{ a = 1 }.forEach(null)", "类型[Null]不支持函数调用")]
    [InlineData("{ a = 1 } + 5", "]不是Map")]
    [InlineData("Map.keys()", "]不是Map")]
    public void Errors(string expression, string message) =>
        Assert.Contains(message, LibraryRun.Error(expression).Message);
}
