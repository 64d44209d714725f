/*
 * Checks the additional names that LoadLibraryV1 puts into an engine: underscored and lower-case
 * functions such as is_table, and the `array`, `string` and `table` tables. Rows are script
 * sources that go through Run, which loads the library first and returns the script's value, and
 * are compared as text, with arrays and maps appearing as JSON. The last test handles its own
 * engine because it looks at the globals before, between and after loads.
 */
using Orvex;

namespace Orvex.Tests.Library;

public class LibraryV1Tests
{
    private static ScriptValue Run(string source)
    {
        // A new engine per call keeps rows apart, so one that clears isMap cannot disturb another.
        var script = new Script();
        // Must come before the source runs, since a new engine lacks these names.
        script.LoadLibraryV1();
        return script.LoadString("main", source, null);
    }

    /// <summary>
    /// Functions that change an array return it, so calls nest: [1,2,3,4] loses the value 3, then
    /// index 0, leaving [2,4]. The safe variants give null on an empty array where pop stops with
    /// an error. string.at gives the character code, and split drops empty parts, so "a,b,,c" has
    /// three.
    /// </summary>
    [Theory]
    [InlineData("is_table == isMap && todouble == toNumber && tonumber == toNumber && typeof == typeOf", "true")]
    [InlineData("is_bool(true) + \" \" + tolong(2.9) + \" \" + is_long(tolong(1)) + \" \" + tostring(1.5)", "true 2 true 1.5")]
    [InlineData("array.pop([1, 2]) + \" \" + array.safepop([]) + \" \" + array.poplast([1, 2]) + \" \" + array.safepoplast([])", "1 null 2 null")]
    [InlineData("array.count([1, 2, 3]) + \" \" + array.indexof([1, 2, 1], 1) + \" \" + array.lastindexof([1, 2, 1], 1) + \" \" + array.contains([1], 1)", "3 0 2 true")]
    [InlineData("array.removeat(array.remove(array.add([1], 2, 3, 4), 3), 0)", "[2,4]")]
    [InlineData("array.sort([3, 1, 2], (a, b) => { return a - b })", "[1,2,3]")]
    [InlineData("array.first([7, 8]) + \" \" + array.last([7, 8]) + \" \" + array.clear([1])", "7 8 []")]
    [InlineData("string.at(\"A\", 0)", "65")]
    [InlineData("string.split(\"a b\")", "[\"a b\"]")]
    [InlineData("string.split(\"\")", "[]")]
    [InlineData("string.split(\"a,b,,c\", \",\")", "[\"a\",\"b\",\"c\"]")]
    [InlineData("string.substring(\"abc\") + \" \" + string.substring(\"abc\", 1) + \" \" + string.substring(\"abc\", 1, 1)", "abc bc b")]
    [InlineData("string.cs_format == String.csFormat && string.join == String.join", "true")]
    [InlineData("string.length(\"abc\") + \" \" + string.tolower(\"AbC\") + string.toupper(\"x\") + \" \" + string.trim(\" t \")", "3 abcX t")]
    [InlineData("string.indexof(\"abcabc\", \"c\") + \" \" + string.indexof(\"abcabc\", \"c\", 3) + \" \" + string.lastindexof(\"abcabc\", \"a\")", "2 5 3")]
    [InlineData("string.replace(\"aXa\", \"a\", \"b\") + \" \" + string.startswith(\"abc\", \"ab\") + string.endswith(\"abc\", \"bc\") + string.contains(\"abc\", \"z\")", "bXb truetruefalse")]
    [InlineData("string.format(\"{}-{}\", 1, \"x\") + string.cs_format(\"{0:0.0}\", 2) + \" \" + string.isnullorempty(\"\")", "1-x2.0 true")]
    [InlineData("table.containskey({k: 1}, \"k\") + \" \" + table.containskey({k: 1}, \"z\") + \" \" + table.count({a: 1, b: 2})", "true false 2")]
    [InlineData("[table.keys({a: 1}), table.values({a: 1}), table.remove({a: 1, b: 2}, \"a\"), table.clear({a: 1})]", "[[\"a\"],[1],{\"b\":2},{}]")]
    public void Behaves(string expression, string result) => Assert.Equal(result, Run("return " + expression).ToString());

    /// <summary>
    /// is_table keeps its own reference to the function, so clearing isMap does not affect it.
    /// insert puts each value at the same index in turn, so "b" lands before "a", and it returns
    /// the very array it was given.
    /// </summary>
    [Theory]
    [InlineData("isMap = null\nreturn is_table({})", "true")]
    [InlineData("var a = []\nvar r = array.insert(a, 0, \"a\", \"b\")\nreturn [r == a, a]", "[true,[\"b\",\"a\"]]")]
    public void Programs(string source, string result) => Assert.Equal(result, Run(source).ToString());

    /// <summary>
    /// Nothing is converted to fit: a string is not counted as an array, an array not as a map, and
    /// a number has no string length.
    /// </summary>
    [Theory]
    [InlineData("array.count(\"abc\")")]
    [InlineData("array.pop([])")]
    [InlineData("array.poplast([])")]
    [InlineData("table.count([])")]
    [InlineData("string.length(5)")]
    [InlineData("string.at(null, 0)")]
    [InlineData("string.length(true)")]
    public void ContainersOfTheWrongKindStopTheCall(string expression) =>
        Assert.ThrowsAny<ExecutionException>(() => Run("return " + expression));

    [Fact]
    public void NotPartOfANewEngineAndReloadingCopiesAgain()
    {
        var script = new Script();
        // Reading a global that was never set gives a null value, not an error.
        Assert.True(script.GetGlobal("is_table").IsNull);
        Assert.True(script.GetGlobal("table").IsNull);
        script.LoadLibraryV1();
        var first = script.GetGlobal("array");
        // Replacing isMap before the second load shows that the names are copied from the current
        // globals at load time.
        script.SetGlobal("isMap", new ScriptValue(1.0));
        script.LoadLibraryV1();
        Assert.Equal(new ScriptValue(1.0), script.GetGlobal("is_table"));
        // A reload builds a new `array` table, so a reference taken earlier no longer equals the
        // global.
        Assert.NotEqual(first, script.GetGlobal("array"));
    }
}
