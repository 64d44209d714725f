/*
 * Implements the script functions of texts on top of the host's string methods. Load registers a
 * handler per name; most handlers render the receiver and arguments to strings, call the host and
 * wrap the result. Culture-aware index searches go through CultureIndexOf and CultureLastIndexOf,
 * which switch to an exact search where both give the same answer. The args array is a buffer that
 * script code run by a text form may reuse, so format, csFormat and split take their values out of
 * it before rendering. Ranges the host refuses surface as its exceptions.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using Orvex.Runtime;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Proto;

/// <summary>
/// The members of texts. Texts never change: every function that yields text makes a new one.
/// Lengths and indexes count UTF-16 code units, and no index counts from the end. Searches are
/// exact where they take characters or replace, and follow the invariant culture's collation
/// where they look for a text ("indexOf", "lastIndexOf", "startsWith", "endsWith", "compareTo").
/// </summary>
public static class ProtoString
{
    /// <summary>
    /// The invariant culture keeps searches and comparisons independent of the current culture of
    /// the thread.
    /// </summary>
    private static readonly CompareInfo s_Compare = CultureInfo.InvariantCulture.CompareInfo;

    // Plain ASCII: the printable characters and the white-space controls, less the apostrophe and
    // the hyphen, which collations may treat specially. Each of them is one collation element and
    // none is ignorable, so there the culture-aware search finds exactly what the exact one finds,
    // and the exact one is vectorised.
    private static readonly SearchValues<char> s_Plain = SearchValues.Create(
        "\t\n\v\f\r !\"#$%&()*+,./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    /// <summary>
    /// An empty span counts as plain, since it holds nothing outside the set; both callers rule out
    /// an empty search value before they ask.
    /// </summary>
    private static bool IsPlain(ReadOnlySpan<char> text) => !text.ContainsAnyExcept(s_Plain);

    /// <summary>
    /// Returns an index into the whole text, or -1. The unsigned casts turn a negative number into
    /// a huge one, so one comparison checks both ends. Start is tested first, which keeps
    /// text.Length - start from being negative in the last test: with length 5 and start 2, count
    /// may be at most 3.
    /// </summary>
    private static int CultureIndexOf(string text, string value, int start, int count)
    {
        // Bad ranges and the empty text take the host's path, which checks and answers them.
        if (value.Length > 0 && (uint)start <= (uint)text.Length && (uint)count <= (uint)(text.Length - start))
        {
            // Only the searched range has to be plain; other characters elsewhere in the text do
            // not force the slower search.
            var range = text.AsSpan(start, count);
            if (IsPlain(value) && IsPlain(range))
            {
                var found = range.IndexOf(value, StringComparison.Ordinal);
                // The hit is relative to the range and is moved back: "c" in "abcabc" from 3 with
                // count 3 is found at 2 in "abc", so the answer is 5.
                return found < 0 ? -1 : found + start;
            }
        }
        return s_Compare.IndexOf(text, value, start, count, CompareOptions.None);
    }

    /// <summary>
    /// Searches backwards and returns an index into the whole text, or -1. Start names a code unit
    /// inside the range, so it must be below the length here; a start equal to the length is left
    /// to the host.
    /// </summary>
    private static int CultureLastIndexOf(string text, string value, int start, int count)
    {
        // The range is the `count` code units that end at `start`.
        if (value.Length > 0 && (uint)start < (uint)text.Length && (uint)count <= (uint)(start + 1))
        {
            // In "hello" with start 4 and count 3, first is 2 and the range is "llo"; the last "l"
            // is at 1 there, so the answer is 3.
            var first = start - count + 1;
            var range = text.AsSpan(first, count);
            if (IsPlain(value) && IsPlain(range))
            {
                var found = range.LastIndexOf(value, StringComparison.Ordinal);
                return found < 0 ? -1 : found + first;
            }
        }
        return s_Compare.LastIndexOf(text, value, start, count, CompareOptions.None);
    }

    /// <summary>
    /// "count" repeats length and "charCodeAt" repeats at, so those classes serve two names each.
    /// Only toCharCode and split are given the engine, because they create script arrays.
    /// </summary>
    public static ScriptType Load(Script script, ScriptType type)
    {
        type.SetFunctions(script, [
            ("format", new format()),
            ("csFormat", new csFormat()),
            ("isNullOrEmpty", new isNullOrEmpty()),
            ("join", new join()),
            ("fromCharCode", new fromCharCode()),
            ("toCharCode", new toCharCode(script)),
            ("isInterned", new isInterned()),
            ("intern", new intern()),
            ("length", new length()),
            ("count", new length()),
            ("at", new at()),
            ("charCodeAt", new at()),
            ("insert", new insert()),
            ("remove", new remove()),
            ("toLower", new toLower()),
            ("toUpper", new toUpper()),
            ("toOneLower", new toOneLower()),
            ("toOneUpper", new toOneUpper()),
            ("trim", new trim()),
            ("trimStart", new trimStart()),
            ("trimEnd", new trimEnd()),
            ("replace", new replace()),
            ("indexOf", new indexOf()),
            ("lastIndexOf", new lastIndexOf()),
            ("indexOfChar", new indexOfChar()),
            ("lastIndexOfChar", new lastIndexOfChar()),
            ("startsWith", new startsWith()),
            ("endsWith", new endsWith()),
            ("contains", new contains()),
            ("padLeft", new padLeft()),
            ("padRight", new padRight()),
            ("compareTo", new compareTo()),
            ("sub", new sub()),
            ("split", new split(script)),
        ]);
        return type;
    }

    // ---- helpers

    private static string Text(ScriptValue value) => value.ToString();

    private static ScriptValue Arg(ScriptValue[] args, int index, int length) => OrvexUtil.GetArgs(args, index, length);

    private static int Int(ScriptValue[] args, int index, int length) => OrvexUtil.GetArgs(args, index, length).ToInt32();

    /// <summary>Per code unit, so the length never changes; surrogates have no simple mapping and stay.</summary>
    internal static string ToLower(string text) =>
        text.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF') ? MapEach(text, false) : text.ToLowerInvariant();

    /// <summary>
    /// One surrogate anywhere sends the whole text through MapEach, because the host's mapping of a
    /// full string may change surrogate pairs. Texts without surrogates take the host's faster
    /// path.
    /// </summary>
    internal static string ToUpper(string text) =>
        text.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF') ? MapEach(text, true) : text.ToUpperInvariant();

    /// <summary>
    /// The text and the direction travel as state, so the static callback captures nothing and
    /// writes straight into the new string.
    /// </summary>
    private static string MapEach(string text, bool upper) =>
        string.Create(text.Length, (text, upper), static (span, state) =>
        {
            var (source, toUpper) = state;
            for (var i = 0; i < span.Length; i++)
            {
                var c = source[i];
                span[i] = char.IsSurrogate(c) ? c : toUpper ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
            }
        });

    /// <summary>The host values of the arguments from <paramref name="start"/> on, taken before any of them renders.</summary>
    internal static object?[] FormatValues(ScriptValue[] args, int start, int length)
    {
        // The maximum covers calls with fewer arguments than start: start 1 and length 0 would
        // give -1, and an empty array results. With start 1 and length 3 there are two values,
        // args[1] landing at index 0.
        var values = new object?[Math.Max(length - start, 0)];
        for (var i = start; i < length; i++) values[i - start] = args[i].Value;
        return values;
    }

    /// <summary>
    /// Composite formatting under the invariant culture's rules, except that numbers without a
    /// format string take the one text form of script numbers, null renders as nothing and script
    /// objects as their own text form.
    /// </summary>
    internal sealed class CompositeFormatter : IFormatProvider, ICustomFormatter
    {
        /// <summary>
        /// The formatter has no state, so one instance serves all calls.
        /// </summary>
        public static readonly CompositeFormatter Instance = new();

        /// <summary>
        /// string.Format asks for an ICustomFormatter first; answering with this object routes each
        /// placeholder through Format below. Requests for number or date rules go to the invariant
        /// culture.
        /// </summary>
        public object? GetFormat(System.Type? formatType) =>
            formatType == typeof(ICustomFormatter) ? this : CultureInfo.InvariantCulture.GetFormat(formatType);

        /// <summary>
        /// The order of the cases matters: a script object is caught before the IFormattable case,
        /// so its own text form is used. Null, texts, booleans and script objects ignore a format
        /// string.
        /// </summary>
        public string Format(string? format, object? arg, IFormatProvider? formatProvider)
        {
            switch (arg)
            {
                case null: return "";
                case string text: return text;
                case bool b: return b ? "True" : "False";
                // A double with a format string fails this guard and falls to the IFormattable
                // case: 1.5 with "F2" gives "1.50".
                case double d when string.IsNullOrEmpty(format): return ScriptValue.NumberToString(d);
                case ScriptObject obj: return obj.ToString();
                case IFormattable formattable: return formattable.ToString(format, CultureInfo.InvariantCulture);
                default: return arg.ToString() ?? "";
            }
        }
    }

    // ---- functions that ignore the receiver

    private sealed class format : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            // Text forms of objects may run script code, which reuses the shared buffer.
            args = ScriptArray.Detach(args, length);
            var text = Text(Arg(args, 0, length));
            var builder = new StringBuilder(text.Length + 16 * length);
            // Entry 0 is the format itself, so the values start at 1.
            var next = 1;
            var position = 0;
            while (true)
            {
                var found = text.IndexOf("{}", position, StringComparison.Ordinal);
                if (found < 0) break;
                // For "a{}b{}" with the one value "x", the first hit at 1 adds "a" and "x" and
                // moves on to 3; the second, at 4, adds "b" and "null", giving "axbnull".
                builder.Append(text, position, found - position);
                // A "{}" without a value of its own shows the null value, never a stale buffer entry.
                builder.Append(next < length ? args[next].ToString() : "null");
                next++;
                // The search goes on in the format, not in the output, so a "{}" inside an
                // inserted value stays as it is. Values left over after the last "{}" are ignored.
                position = found + 2;
            }
            builder.Append(text, position, text.Length - position);
            return new ScriptValue(builder.ToString());
        }
    }

    private sealed class csFormat : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            if (length == 0) return ScriptValue.Null;
            // A format without values is not parsed, so "{0}" or a lone brace comes back
            // unchanged.
            if (length == 1) return new ScriptValue(Text(args[0]));
            // The values first: the format's text form may run script code, which reuses the shared buffer.
            var values = FormatValues(args, 1, length);
            // A malformed format, or a placeholder number with no value behind it, makes the host
            // throw FormatException.
            return new ScriptValue(string.Format(CompositeFormatter.Instance, Text(args[0]), values));
        }
    }

    private sealed class isNullOrEmpty : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var value = Arg(args, 0, length);
            // Other kinds are never empty: the number 0 gives false, and so does a text of blanks.
            return ProtoUtil.Bool(value.IsNull || (value.IsString && value.stringValue.Length == 0));
        }
    }

    private sealed class join : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var separator = Text(Arg(args, 0, length));
            // The separator comes first and the array second.
            var array = ProtoUtil.Receiver<ScriptArray>(Arg(args, 1, length), "Array");
            return new ScriptValue(ProtoArray.Join(array, separator));
        }
    }

    private sealed class fromCharCode : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            if (length == 0) return new ScriptValue("");
            // Up to 256 code units fit on the stack; longer calls use the heap, so the argument
            // count cannot exhaust the stack.
            var chars = length <= 256 ? stackalloc char[length] : new char[length];
            // Each argument supplies one UTF-16 code unit, so a character beyond U+FFFF takes two
            // arguments, its high surrogate first.
            for (var i = 0; i < length; i++) chars[i] = args[i].ToChar();
            return new ScriptValue(new string(chars));
        }
    }

    private sealed class toCharCode(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(Arg(args, 0, length));
            // A true second argument asks for the codes of the whole text as an array; otherwise
            // only the first code unit is returned.
            if (length > 1 && args[1].IsTrue)
            {
                var array = new ScriptArray(script);
                array.SetArrayCapacity(text.Length);
                foreach (var c in text) array.Add(new ScriptValue(c));
                return new ScriptValue(array);
            }
            // An empty text has no first code unit, and the index throws.
            return new ScriptValue(text[0]);
        }
    }

    private sealed class isInterned : OrvexHandle
    {
        /// <summary>
        /// The host answers with the pooled string, or with a null reference if the text is not in
        /// the pool, so the result is not a boolean.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            new(string.IsInterned(Text(Arg(args, 0, length))));
    }

    private sealed class intern : OrvexHandle
    {
        /// <summary>
        /// Equal texts yield the same pooled object, which is what referenceEquals of Object
        /// compares. The pool keeps the text alive, normally until the process ends.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            new(string.Intern(Text(Arg(args, 0, length))));
    }

    // ---- functions of the receiving text

    private sealed class length : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => ProtoUtil.Number(Text(thisObject).Length);
    }

    private sealed class at : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            // An index below 0 or at the length or beyond makes the host throw.
            var c = Text(thisObject)[Int(args, 0, length)];
            // With one argument the result is built from the char itself; a second argument that
            // is not true asks for a text of one code unit instead.
            return length < 2 || args[1].IsTrue ? new ScriptValue(c) : new ScriptValue(c.ToString());
        }
    }

    private sealed class insert : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            // Anything but exactly two arguments leaves the text as it is.
            if (length != 2) return new ScriptValue(text);
            var index = args[0].ToInt32();
            // The index may equal the length, which appends; beyond that the host throws.
            return new ScriptValue(text.Insert(index, Text(args[1])));
        }
    }

    private sealed class remove : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            // One argument cuts everything from the start on, two cut a count: "abcdef" gives "ab"
            // for (2) and "abf" for (2, 3). Any other number of arguments changes nothing.
            return length switch
            {
                1 => new ScriptValue(text.Remove(args[0].ToInt32())),
                2 => new ScriptValue(text.Remove(args[0].ToInt32(), args[1].ToInt32())),
                _ => new ScriptValue(text),
            };
        }
    }

    private sealed class toLower : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new(ToLower(Text(thisObject)));
    }

    private sealed class toUpper : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new(ToUpper(Text(thisObject)));
    }

    private sealed class toOneLower : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            // An empty text has no text[0] to read; a single code unit needs no joining, so the
            // full mapping does both.
            if (text.Length < 2) return new ScriptValue(ToLower(text));
            var first = text[0];
            var mapped = char.IsSurrogate(first) ? first : char.ToLowerInvariant(first);
            // If the first code unit is already lower case, the same string is returned without
            // copying. Otherwise a span over the one mapped char is joined with the rest, which
            // saves a temporary string.
            return new ScriptValue(mapped == first ? text : string.Concat(new ReadOnlySpan<char>(in mapped), text.AsSpan(1)));
        }
    }

    private sealed class toOneUpper : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            if (text.Length < 2) return new ScriptValue(ToUpper(text));
            var first = text[0];
            // A leading surrogate stays, as in ToUpper, so a pair is not torn apart by mapping
            // half of it.
            var mapped = char.IsSurrogate(first) ? first : char.ToUpperInvariant(first);
            return new ScriptValue(mapped == first ? text : string.Concat(new ReadOnlySpan<char>(in mapped), text.AsSpan(1)));
        }
    }

    // The host's white space is exactly the language's: the separator categories, U+0009 to U+000D and U+0085.

    private sealed class trim : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new(Text(thisObject).Trim());
    }

    private sealed class trimStart : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new(Text(thisObject).TrimStart());
    }

    private sealed class trimEnd : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new(Text(thisObject).TrimEnd());
    }

    private sealed class replace : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            var oldValue = Text(Arg(args, 0, length));
            var newValue = Text(Arg(args, 1, length));
            if (oldValue.Length == 0) throw new ExecutionException("String.replace 被替换的字符串不能为空");
            // Matches are taken from left to right and the inserted text is not searched again:
            // "aaa" with "aa" replaced by "b" gives "ba".
            return new ScriptValue(text.Replace(oldValue, newValue, StringComparison.Ordinal));
        }
    }

    private sealed class indexOf : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            var value = Text(Arg(args, 0, length));
            // With a start only, the count is what remains: 3 for "hello" from 2. A start beyond
            // the end makes that count negative, and the host then throws. Argument counts other
            // than 2 and 3 search the whole text.
            return ProtoUtil.Number(length switch
            {
                2 => CultureIndexOf(text, value, args[1].ToInt32(), text.Length - args[1].ToInt32()),
                3 => CultureIndexOf(text, value, args[1].ToInt32(), args[2].ToInt32()),
                _ => CultureIndexOf(text, value, 0, text.Length),
            });
        }
    }

    private sealed class lastIndexOf : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            var value = Text(Arg(args, 0, length));
            // The empty text is found where the backward search starts: the start index, or the
            // last code unit (the host answers one past either).
            if (value.Length == 0) return ProtoUtil.Number(EmptyLastIndex(text, args, length));
            // With a start only, the range runs back to the beginning: start 3 covers the four
            // code units 0 to 3. An empty text is answered with -1 at once, because its last index
            // would be -1, no valid start.
            return ProtoUtil.Number(length switch
            {
                2 => CultureLastIndexOf(text, value, args[1].ToInt32(), args[1].ToInt32() + 1),
                3 => CultureLastIndexOf(text, value, args[1].ToInt32(), args[2].ToInt32()),
                _ => text.Length == 0 ? -1 : CultureLastIndexOf(text, value, text.Length - 1, text.Length),
            });
        }
    }

    /// <summary>
    /// Without a start the answer is the last index, or 0 for an empty text. For "abc" that is 2;
    /// start 1 gives 1, and start 3 is pulled back to 2.
    /// </summary>
    private static int EmptyLastIndex(string text, ScriptValue[] args, int length)
    {
        if (length != 2 && length != 3) return Math.Max(text.Length - 1, 0);
        var start = args[1].ToInt32();
        // The count is only checked and does not affect the answer; 0 passes the check when none
        // is given.
        var count = length == 3 ? args[2].ToInt32() : 0;
        // A start equal to the length is accepted, and a count may reach start + 1, the code units
        // from 0 to start.
        if (start < 0 || start > text.Length || count < 0 || count > start + 1)
            throw new ArgumentOutOfRangeException(nameof(start), start, "String.lastIndexOf start or count outside the text");
        return Math.Min(start, Math.Max(text.Length - 1, 0));
    }

    private sealed class indexOfChar : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            var value = Arg(args, 0, length).ToChar();
            // The comparison is by code unit, without collation. A miss gives -1, and a range
            // outside the text makes the host throw.
            return ProtoUtil.Number(length switch
            {
                2 => text.IndexOf(value, args[1].ToInt32()),
                3 => text.IndexOf(value, args[1].ToInt32(), args[2].ToInt32()),
                _ => text.IndexOf(value),
            });
        }
    }

    private sealed class lastIndexOfChar : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            var value = Arg(args, 0, length).ToChar();
            // Start and count run backwards: "a" in "abcabc" with start 4 and count 2 looks at 4
            // and 3 only, and is found at 3.
            return ProtoUtil.Number(length switch
            {
                2 => text.LastIndexOf(value, args[1].ToInt32()),
                3 => text.LastIndexOf(value, args[1].ToInt32(), args[2].ToInt32()),
                _ => text.LastIndexOf(value),
            });
        }
    }

    private sealed class startsWith : OrvexHandle
    {
        /// <summary>
        /// An empty argument is a prefix of any text and gives true; endsWith behaves alike for
        /// suffixes.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Bool(s_Compare.IsPrefix(Text(thisObject), Text(Arg(args, 0, length)), CompareOptions.None));
    }

    private sealed class endsWith : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Bool(s_Compare.IsSuffix(Text(thisObject), Text(Arg(args, 0, length)), CompareOptions.None));
    }

    private sealed class contains : OrvexHandle
    {
        /// <summary>
        /// This search compares code units, while indexOf collates, so the two can disagree on
        /// texts with combining characters. An empty argument gives true.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Bool(Text(thisObject).Contains(Text(Arg(args, 0, length)), StringComparison.Ordinal));
    }

    private sealed class padLeft : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            // The width is the total length wanted, not the number of characters added: "7" with
            // width 3 gets two. A width not above the length leaves the text unchanged, and a
            // negative one makes the host throw.
            var width = Int(args, 0, length);
            return new ScriptValue(length == 2 ? text.PadLeft(width, args[1].ToChar()) : text.PadLeft(width));
        }
    }

    private sealed class padRight : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            var width = Int(args, 0, length);
            // The fill character counts only with exactly two arguments; otherwise the text is
            // filled with spaces.
            return new ScriptValue(length == 2 ? text.PadRight(width, args[1].ToChar()) : text.PadRight(width));
        }
    }

    private sealed class compareTo : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var other = Arg(args, 0, length);
            // Null sorts before any text, so the receiver is the greater one.
            if (other.IsNull) return ProtoUtil.Number(1);
            // Other kinds are refused rather than rendered, unlike in the search functions.
            if (!other.IsString) throw new ExecutionException("String.compareTo 参数必须是String类型 : " + other.ValueTypeName);
            // Only the sign of the result carries meaning: negative if the receiver sorts first, 0
            // if both sort equal.
            return ProtoUtil.Number(s_Compare.Compare(Text(thisObject), other.stringValue, CompareOptions.None));
        }
    }

    private sealed class sub : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            // The receiver is returned as it came, without being rendered to text.
            if (length == 0) return thisObject;
            var text = Text(thisObject);
            var start = args[0].ToInt32();
            // The second argument is a length, not an end index: "abcdef" with (2, 3) gives "cde".
            // A start equal to the length gives an empty text; a range past the end makes the host
            // throw.
            return new ScriptValue(length == 1 ? text.Substring(start) : text.Substring(start, args[1].ToInt32()));
        }
    }

    private sealed class split(Script script) : OrvexHandle
    {
        private static readonly char[] s_WhiteSpace = [];

        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var text = Text(thisObject);
            string[] pieces;
            if (length == 0)
            {
                // No separator characters: the host cuts at its white space, which is the language's.
                pieces = text.Split(s_WhiteSpace, StringSplitOptions.RemoveEmptyEntries);
            }
            else
            {
                // Rendering a separator may run script code, so the arguments are taken out of the
                // shared buffer before the loop.
                args = ScriptArray.Detach(args, length);
                var separators = new List<string>(length);
                for (var i = 0; i < length; i++)
                {
                    var separator = args[i].ToString();
                    // The host would cut at white space when no separator is left; the language just skips empty ones.
                    if (separator.Length > 0) separators.Add(separator);
                }
                // With no usable separator the text is one whole piece, or no piece if it is
                // empty, in line with the removal of empty pieces. Otherwise each separator cuts:
                // "a,b;;c" with "," and ";" gives a, b and c.
                pieces = separators.Count == 0
                    ? (text.Length == 0 ? [] : [text])
                    : text.Split(separators.ToArray(), StringSplitOptions.RemoveEmptyEntries);
            }
            var array = new ScriptArray(script);
            // The number of pieces is known, so the capacity is set once before they are added.
            array.SetArrayCapacity(pieces.Length);
            foreach (var piece in pieces) array.Add(new ScriptValue(piece));
            return new ScriptValue(array);
        }
    }
}
