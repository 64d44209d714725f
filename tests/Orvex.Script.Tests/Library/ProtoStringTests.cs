/*
 * Runs one-line script expressions through the interpreter's Run helper and checks what the string
 * functions answer. Most cases go through Functions, which puts `return ` in front of the
 * expression and compares the text of the result, so a row pins what a script would print and not
 * the kind of value behind it. Smaller tests look at the value kind, at identity and at the moment
 * arguments are read, where text cannot show a difference. Refusals come in two groups: calls
 * where any exception is enough, and calls where part of the message must match.
 */
using Orvex.Tests.Interpreter;

namespace Orvex.Tests.Library;

public class ProtoStringTests
{
    /// <summary>
    /// A row is the script expression and the text it must give. Doubled backslashes reach the
    /// script parser as escapes, while single ones in the expected text are already resolved by C#.
    /// Backward searches count down from the start index: in `abcb`, `lastIndexOf('b', 2, 1)` looks
    /// at `c` alone and gives -1, while `('b', 3, 2)` covers indexes 3 and 2 and gives 3. Braces
    /// differ between the two formatters: `format` fills the inner pair of `{{}}` and keeps the
    /// outer braces, giving `{5}`, whereas `csFormat` reads doubled braces as escapes, so `{{{0}}}`
    /// gives `{7}`.
    /// </summary>
    [Theory]
    // format: "{}" pairs only, no escapes
    [InlineData("String.format('{}-{}', 1, true)", "1-true")]
    [InlineData("String.format('a{b}c{}', null)", "a{b}cnull")]
    [InlineData("String.format('x{', 1)", "x{")]
    [InlineData("String.format('{{}}', 5)", "{5}")]
    [InlineData("String.format('{}', 0.1 + 0.2)", "0.3")]
    [InlineData("String.format('{}', [1, 'a'])", "[1,\"a\"]")]
    [InlineData("String.format(7)", "7")]
    // csFormat: composite formatting under the invariant rules
    [InlineData("String.csFormat('{0}')", "{0}")]
    [InlineData("String.csFormat('{0}', true)", "True")]
    [InlineData("String.csFormat('[{0}]', null)", "[]")]
    [InlineData("String.csFormat('{0:F2}', 3)", "3.00")]
    [InlineData("String.csFormat('{0,5}|{0,-5}|', 42)", "   42|42   |")]
    [InlineData("String.csFormat('{{{0}}}', 7)", "{7}")]
    [InlineData("String.csFormat('{0}', 0.1 + 0.2)", "0.3")]
    [InlineData("String.csFormat('{0:N1}', -1234567.26)", "-1,234,567.3")]
    [InlineData("String.csFormat('{0:C}', -5)", "(¤5.00)")]
    [InlineData("String.csFormat('{0:P1}', 0.5)", "50.0 %")]
    [InlineData("String.csFormat('{0:E}', 1234.5678)", "1.234568E+003")]
    [InlineData("String.csFormat('{0:X4}', 255L)", "00FF")]
    [InlineData("String.csFormat('{0:#,##0.0;(#);zero}', -3)", "(3)")]
    [InlineData("String.csFormat('{0} {1}', 'a', [1])", "a [1]")]
    [InlineData("String.csFormat('{0}', 1 / 0)", "Infinity")]
    // isNullOrEmpty
    [InlineData("String.isNullOrEmpty(null)", "true")]
    [InlineData("String.isNullOrEmpty('')", "true")]
    [InlineData("String.isNullOrEmpty(0)", "false")]
    [InlineData("String.isNullOrEmpty(false)", "false")]
    [InlineData("String.isNullOrEmpty([])", "false")]
    // join, fromCharCode, toCharCode
    [InlineData("String.join(', ', [1, null, 'x', true])", "1, null, x, true")]
    [InlineData("String.join('-', [])", "")]
    [InlineData("String.fromCharCode(72, 105)", "Hi")]
    [InlineData("String.fromCharCode(65.9)", "A")]
    [InlineData("String.fromCharCode()", "")]
    [InlineData("String.fromCharCode('ab'.at(1))", "b")]
    [InlineData("String.toCharCode('AB')", "A")]
    [InlineData("String.toCharCode('AB', true).length()", "2")]
    [InlineData("String.toCharCode('AB', 1)", "A")]
    // interning
    [InlineData("String.intern('orvex-interned-' + 1) === String.intern('orvex-interned-1')", "true")]
    [InlineData("String.isInterned('orvex-never-' + 'seen-' + 12345)", "null")]
    [InlineData("String.isInterned(String.intern('orvex-pooled-' + 2)) == 'orvex-pooled-2'", "true")]
    // length, at
    [InlineData("'abc'.length()", "3")]
    [InlineData("''.count()", "0")]
    [InlineData("'😀'.length()", "2")]
    [InlineData("String.format('{}', '😀x'.at(0)).length()", "1")]
    [InlineData("String.fromCharCode('😀'.at(0), '😀'.at(1))", "😀")]
    [InlineData("'😀b'.toOneUpper()", "😀b")]
    [InlineData("'😀b'.sub(1).length()", "2")]
    [InlineData("'ab'.at(0)", "a")]
    [InlineData("'ab'.at(1, false)", "b")]
    [InlineData("'ab'.charCodeAt(1, 1)", "b")]
    // insert, remove
    [InlineData("'abc'.insert(1, 'XY')", "aXYbc")]
    [InlineData("'abc'.insert(3, null)", "abcnull")]
    [InlineData("'abc'.insert(1)", "abc")]
    [InlineData("'abcdef'.remove(1)", "a")]
    [InlineData("'abcdef'.remove(6)", "abcdef")]
    [InlineData("'abcdef'.remove(1, 3)", "aef")]
    [InlineData("'abcdef'.remove()", "abcdef")]
    // case mapping: per code unit, invariant, length kept
    [InlineData("'HeLLo'.toLower()", "hello")]
    [InlineData("'straße'.toUpper()", "STRAßE")]
    [InlineData("'iI'.toUpper()", "II")]
    [InlineData("'\\uD801\\uDC28x'.toUpper()", "\U00010428X")]
    [InlineData("'hello'.toOneUpper()", "Hello")]
    [InlineData("'h'.toOneUpper()", "H")]
    [InlineData("''.toOneUpper()", "")]
    [InlineData("'ABC'.toOneLower()", "aBC")]
    // white space
    [InlineData("' \\t\\u3000a b\\u2028\\u0085'.trim()", "a b")]
    [InlineData("'  a  '.trimStart() + '|'", "a  |")]
    [InlineData("'  a  '.trimEnd() + '|'", "  a|")]
    [InlineData("'\\u200Ba'.trim()", "\u200Ba")]
    // replace, contains: exact
    [InlineData("'aaa'.replace('aa', 'b')", "ba")]
    [InlineData("'a.b.c'.replace('.', null)", "anullbnullc")]
    [InlineData("'abc'.contains('')", "true")]
    [InlineData("'abc'.contains('B')", "false")]
    [InlineData("'e\\u0301'.contains('é')", "false")]
    // searches
    [InlineData("'abc'.indexOf('')", "0")]
    [InlineData("'abcb'.indexOf('b', 2)", "3")]
    [InlineData("'abcb'.indexOf('b', 2, 1)", "-1")]
    [InlineData("'abcb'.indexOf('x')", "-1")]
    [InlineData("'abcb'.lastIndexOf('b')", "3")]
    [InlineData("'abcb'.lastIndexOf('b', 2)", "1")]
    [InlineData("'abcb'.lastIndexOf('b', 3, 2)", "3")]
    [InlineData("'abcb'.lastIndexOf('b', 2, 1)", "-1")]
    [InlineData("'abc'.lastIndexOf('')", "2")]
    [InlineData("'abc'.lastIndexOf('', 1)", "1")]
    [InlineData("'abc'.lastIndexOf('', 1, 2)", "1")]
    [InlineData("''.lastIndexOf('')", "0")]
    [InlineData("'abc'.indexOf('', 2)", "2")]
    [InlineData("'abc'.indexOf('', 1, 1)", "1")]
    [InlineData("'e\\u0301x'.indexOf('é')", "0")]
    [InlineData("'a\\u200Bbc'.indexOf('bc')", "2")]
    [InlineData("'x\\u200Bbc'.indexOf('\\u200Bb')", "2")]
    [InlineData("'abc\\u0000d'.lastIndexOf('cd')", "2")]
    [InlineData("'abc\\u0000d'.indexOf('cd', 1, 4)", "2")]
    [InlineData("'ab-cd-ab'.lastIndexOf('ab', 5)", "0")]
    [InlineData("'ab-cd-ab'.lastIndexOf('ab', 7, 3)", "6")]
    [InlineData("'abcabc'.indexOf('bc', 2, 4)", "4")]
    [InlineData("'abcabc'.indexOf('bc', 2, 2)", "-1")]
    [InlineData("'abcb'.indexOfChar(98)", "1")]
    [InlineData("'abcb'.indexOfChar('abcb'.at(3), 2)", "3")]
    [InlineData("'abcb'.lastIndexOfChar(98)", "3")]
    [InlineData("'abcb'.lastIndexOfChar(98, 2)", "1")]
    [InlineData("'abc'.startsWith('')", "true")]
    [InlineData("'abc'.startsWith('ab')", "true")]
    [InlineData("'\\u200Babc'.startsWith('ab')", "true")]
    [InlineData("'abc'.endsWith('bc')", "true")]
    [InlineData("'abc'.endsWith('')", "true")]
    [InlineData("'abc'.endsWith('B')", "false")]
    // padding
    [InlineData("'7'.padLeft(5, 48)", "00007")]
    [InlineData("'7'.padRight(3) + '|'", "7  |")]
    [InlineData("'abc'.padLeft(1)", "abc")]
    [InlineData("'7'.padLeft(3, 48, 49)", "  7")]
    // compareTo: culture-aware, lower case first
    [InlineData("'a'.compareTo('B') < 0", "true")]
    [InlineData("'a'.compareTo('A') < 0", "true")]
    [InlineData("'A'.compareTo('b') < 0", "true")]
    [InlineData("'a'.compareTo('a')", "0")]
    [InlineData("'a'.compareTo(null)", "1")]
    [InlineData("'é'.compareTo('e\\u0301')", "0")]
    // sub
    [InlineData("'abcdef'.sub()", "abcdef")]
    [InlineData("'abcdef'.sub(2)", "cdef")]
    [InlineData("'abcdef'.sub(2, 3)", "cde")]
    [InlineData("'abcdef'.sub(6)", "")]
    // split: empty pieces dropped, separators tried in argument order
    [InlineData("'a,,b,'.split(',')", "[\"a\",\"b\"]")]
    [InlineData("'a, b'.split(', ', ',')", "[\"a\",\"b\"]")]
    [InlineData("'a,b;c'.split(',', ';')", "[\"a\",\"b\",\"c\"]")]
    [InlineData("' x  y\\t'.split()", "[\"x\",\"y\"]")]
    [InlineData("''.split(',')", "[]")]
    [InlineData("'abc'.split('')", "[\"abc\"]")]
    [InlineData("'a b'.split('')", "[\"a b\"]")]
    [InlineData("'a1b'.split(1)", "[\"a\",\"b\"]")]
    [InlineData("'abc'.split('x')", "[\"abc\"]")]
    public void Functions(string expression, string text) =>
        Assert.Equal(text, Run.Text("return " + expression));

    /// <summary>
    /// As text, the character `a` and the string `a` look the same, so these rows inspect the value
    /// itself. `toCharCode` answers the first character, and with `true` as second argument a list
    /// whose elements are characters too. A truthy number does not switch it: the `('AB', 1)` row
    /// in Functions still gives `A`.
    /// </summary>
    [Theory]
    [InlineData("'ab'.at(0)")]
    [InlineData("'ab'.charCodeAt(1, true)")]
    [InlineData("String.toCharCode('A')")]
    [InlineData("String.toCharCode('AB', true)[1]")]
    public void CharactersAreCharacterValues(string expression)
    {
        var value = Run.Value("return " + expression);
        // A character travels as a host object, so the kind is checked first and the boxed type
        // after it; the kind alone would accept other host objects as well.
        Assert.Equal(ScriptValue.objectValueType, value.valueType);
        Assert.IsType<char>(value.objectValue);
    }

    /// <summary>
    /// Passing `false` as second argument switches `at` from a character value to a one-character
    /// string, which scripts can then use as ordinary text.
    /// </summary>
    [Fact]
    public void OneCharacterFormIsText() =>
        Assert.Equal(ScriptValue.stringValueType, Run.Value("return 'ab'.at(0, false)").valueType);

    /// <summary>
    /// The receiver is joined at run time and kept in `s`, so `===` compares the result with the
    /// value the call was made on and not with a second literal.
    /// </summary>
    [Fact]
    public void SubWithoutArgumentsIsTheReceiver() =>
        Assert.True(Run.Value("var s = 'ab' + 'c'\nreturn s.sub() === s").IsTrue);

    /// <summary>
    /// The number of arguments passed with the call has to bound the read. The second call brings
    /// its template and one value, so its last two pairs print `null`; reading on in the buffer
    /// would show `y` and `z` from the first call.
    /// </summary>
    [Fact]
    public void FormatWithMissingValuesShowsNullNotStaleArguments()
    {
        // An earlier call with more arguments leaves them in the shared buffer.
        var text = Run.Text("""
            var a = String.format('{}{}{}', 'x', 'y', 'z')
            return String.format('{}-{}-{}', 1)
            """);
        Assert.Equal("1-null-null", text);
    }

    /// <summary>
    /// Turning `T` into text runs script code, and its nested `format` places its own arguments in
    /// the shared buffer while the outer call is unfinished. The outer call therefore needs all its
    /// values in hand before it converts the first one.
    /// </summary>
    [Fact]
    public void FormatReadsValuesBeforeTheirTextsRunScripts()
    {
        var text = Run.Text("""
            class T { toString() { return String.format('<{}>', 'inner') } }
            return String.format('{} {}', new T(), 2)
            """);
        Assert.Equal("<inner> 2", text);
    }

    /// <summary>
    /// Pins the limits, not the exception type. An index for `at` must be below the length, while
    /// `insert` also takes the length itself: 3 works on `abc` in Functions, 4 fails here. A start
    /// plus count may not pass the end, so `sub(1, 3)` on three characters is refused. Script
    /// number 1 is a floating-point value, hence `{0:D}` fails, whereas the long `255L` formats
    /// with `X4` above.
    /// </summary>
    [Theory]
    [InlineData("'ab'.at(2)")]
    [InlineData("'ab'.at(-1)")]
    [InlineData("''.at(0)")]
    [InlineData("String.toCharCode('')")]
    [InlineData("'abc'.insert(4, 'x')")]
    [InlineData("'abc'.insert(-1, 'x')")]
    [InlineData("'abc'.remove(-1)")]
    [InlineData("'abc'.remove(1, 5)")]
    [InlineData("'abc'.sub(-1)")]
    [InlineData("'abc'.sub(1, 3)")]
    [InlineData("'abc'.sub(4)")]
    [InlineData("'abc'.indexOf('a', 4)")]
    [InlineData("'abc'.indexOf('a', -1)")]
    [InlineData("'abc'.indexOf('a', 1, 3)")]
    [InlineData("'abc'.indexOfChar(97, 4)")]
    [InlineData("'abc'.padLeft(-1)")]
    [InlineData("'abc'.replace('', 'x')")]
    [InlineData("String.join(',', 'abc')")]
    [InlineData("String.csFormat('{1}', 1)")]
    [InlineData("String.csFormat('{0', 1)")]
    [InlineData("String.csFormat('{0:D}', 1)")]
    [InlineData("String.csFormat('{0:X}', 1.5)")]
    public void RangeAndFormatErrors(string expression) =>
        Assert.ThrowsAny<Exception>(() => Run.Value("return " + expression));

    /// <summary>
    /// Scripts see these messages, so their wording counts: they say that a type cannot be
    /// converted to char or int32, or that the parameter must be a String. Padding takes a
    /// character or its code, such as 48, but not the string `'0'`. `fromCharCode(null)` is refused
    /// although a call without arguments gives empty text.
    /// </summary>
    [Theory]
    [InlineData("'7'.padLeft(5, '0')", "类型[String]不支持转换为 char")]
    [InlineData("String.fromCharCode(null)", "类型[Null]不支持转换为 char")]
    [InlineData("'abc'.indexOfChar(true)", "类型[Boolean]不支持转换为 char")]
    [InlineData("'abc'.at('1')", "类型[String]不支持转换为 int32")]
    [InlineData("'abc'.sub([1])", "]不支持转换为 int32")]
    [InlineData("'a'.compareTo(1)", "String.compareTo 参数必须是String类型 : Number")]
    public void RefusedArgumentKinds(string expression, string message)
    {
        var error = Assert.ThrowsAny<ExecutionException>(() => Run.Value("return " + expression));
        // A substring check lets the `sub([1])` row begin at the closing bracket, leaving the type
        // name in front of it unpinned.
        Assert.Contains(message, error.Message);
    }
}
