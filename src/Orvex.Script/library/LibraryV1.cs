/*
 * Publishes the older global names and the tables "array", "string" and "table" through four
 * nested loaders, each with its own Load and none calling another. The engine's globals and
 * prototypes must be in place first, since the loaders read them while they run. Most table
 * functions hold one prototype member, taken at load time, and reach it through Shifted: check
 * argument 0, move the others down a slot, call the member with argument 0 as its receiver.
 * OnArray, OnString and OnMap differ only in that check. A few string functions compute their
 * result here or are the prototype's own values.
 */
using System.Buffers;
using Orvex.Runtime;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Library;

/// <summary>
/// The older library for scripts written against it: lower-case and snake_case aliases of current
/// globals, and the tables `array`, `string` and `table`, whose functions take the container as their
/// first argument. Loaded only on the host's request, after the engine is built.
/// </summary>
public static class LibraryV1
{
    /// <summary>
    /// A table function that does what the prototype member of the same role does, with argument 0 as
    /// the receiver and the arguments after it moved down one slot. They move into a pooled array, not
    /// in place: a host caller may pass an array of its own and read it afterwards.
    /// </summary>
    private abstract class Shifted(ScriptValue method) : OrvexHandle
    {
        /// <summary>
        /// Virtual because split answers the call without separators itself and hands the others
        /// back to this method. With array.insert(a, 0, x), args is [a, 0, x] and length 3; the
        /// member gets a as receiver, [0, x] as arguments and 2 as count.
        /// </summary>
        public virtual ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // A call without arguments gets null as its receiver instead of reading a slot past
            // the count. string.trim() thus ends in the exception of CheckString.
            var self = length > 0 ? args[0] : ScriptValue.Null;
            // The check comes before the rental, so a refused receiver leaves no array to give
            // back.
            Check(self);
            if (length <= 1) return method.Call(self, OrvexUtil.VALUE_EMPTY, 0);
            // Rent may return a longer array than asked for, so the count passed on is length - 1
            // and never shifted.Length.
            var shifted = ArrayPool<ScriptValue>.Shared.Rent(length - 1);
            try
            {
                Array.Copy(args, 1, shifted, 0, length - 1);
                // The array goes back to the pool as soon as this call ends, so a member that
                // wants to keep its arguments has to copy them out.
                return method.Call(self, shifted, length - 1);
            }
            finally
            {
                // In a finally block, so the array is returned when the member throws as well.
                // Passing true clears it, which keeps the pool from holding on to script objects
                // and the next renter from seeing these arguments.
                ArrayPool<ScriptValue>.Shared.Return(shifted, true);
            }
        }

        /// <summary>
        /// Refuses a receiver by throwing; it returns nothing, so an override that merely notices a
        /// wrong kind would let the call go on.
        /// </summary>
        protected abstract void Check(ScriptValue self);
    }

    private abstract class OnArray(ScriptValue method) : Shifted(method)
    {
        /// <summary>
        /// The array found is dropped; here only the exception matters, as the member is given the
        /// script value itself.
        /// </summary>
        protected override void Check(ScriptValue self) => CheckArray(self);
    }

    private abstract class OnString(ScriptValue method) : Shifted(method)
    {
        /// <summary>
        /// The text is dropped too: an object that passes for its text form reaches the member
        /// unconverted, and the member has to turn it into text.
        /// </summary>
        protected override void Check(ScriptValue self) => CheckString(self);
    }

    private abstract class OnMap(ScriptValue method) : Shifted(method)
    {
        protected override void Check(ScriptValue self) => CheckMap(self);
    }

    /// <summary>
    /// Get yields null when the value does not hold a ScriptArray, and the message then names the
    /// kind that was passed.
    /// </summary>
    private static ScriptArray CheckArray(ScriptValue self) =>
        self.Get<ScriptArray>() ?? throw new ExecutionException("array 函数的第一个参数必须是 Array : " + self.ValueTypeName);

    private static ScriptMap CheckMap(ScriptValue self) =>
        self.Get<ScriptMap>() ?? throw new ExecutionException("table 函数的第一个参数必须是 Map : " + self.ValueTypeName);

    // Other objects stand for their text form, as with the prototype members.
    private static string CheckString(ScriptValue self) => self.valueType switch
    {
        ScriptValue.nullValueType or ScriptValue.doubleValueType or ScriptValue.longValueType
            or ScriptValue.trueValueType or ScriptValue.falseValueType =>
            throw new ExecutionException("string 函数的第一个参数必须是 String : " + self.ValueTypeName),
        _ => self.ToString(),
    };

    public static class LibraryBasis
    {
        public static void Load(Script script)
        {
            // The current name comes first and the older one second. Swapping them would look up a
            // global under its older name.
            script.NewNameGlobal("isBoolean", "is_bool");
            script.NewNameGlobal("isNumber", "is_number");
            script.NewNameGlobal("isDouble", "is_double");
            script.NewNameGlobal("isLong", "is_long");
            script.NewNameGlobal("isString", "is_string");
            script.NewNameGlobal("isFunction", "is_function");
            script.NewNameGlobal("isArray", "is_array");
            // "table" is the older word for a map, in this alias as in the table of that name
            // below.
            script.NewNameGlobal("isMap", "is_table");
            script.NewNameGlobal("isUserdata", "is_userdata");
            script.NewNameGlobal("toString", "tostring");
            // The older names follow the C# keywords, where byte is unsigned and sbyte signed:
            // "tobyte" therefore belongs to toUint8 and "tosbyte" to toInt8, while short, int and
            // long are the signed ones.
            script.NewNameGlobal("toInt8", "tosbyte");
            script.NewNameGlobal("toUint8", "tobyte");
            script.NewNameGlobal("toInt16", "toshort");
            script.NewNameGlobal("toUint16", "toushort");
            script.NewNameGlobal("toInt32", "toint");
            script.NewNameGlobal("toUint32", "touint");
            script.NewNameGlobal("toInt64", "tolong");
            script.NewNameGlobal("toUint64", "toulong");
            script.NewNameGlobal("toFloat", "tofloat");
            // Both copy toNumber, not toDouble.
            script.NewNameGlobal("toNumber", "todouble");
            script.NewNameGlobal("toNumber", "tonumber");
            script.NewNameGlobal("toEnum", "toenum");
            script.NewNameGlobal("typeOf", "typeof");
            script.NewNameGlobal("pushSearch", "push_search");
            script.NewNameGlobal("pushAssembly", "push_assembly");
            script.NewNameGlobal("importType", "import_type");
            script.NewNameGlobal("importNamespace", "import_namespace");
            script.NewNameGlobal("importExtension", "import_extension");
            script.NewNameGlobal("genericType", "generic_type");
            script.NewNameGlobal("genericMethod", "generic_method");
        }
    }

    public static class LibraryArray
    {
        public static void Load(Script script)
        {
            var type = script.TypeArray;
            // Each GetValue runs once, here. The handle keeps the function it got, so a prototype
            // member replaced later does not change what these entries call.
            script.AddLibrary("array", [
                ("count", new count(type.GetValue("length"))),
                ("insert", new insert(type.GetValue("insert"))),
                ("add", new add(type.GetValue("add"))),
                ("remove", new remove(type.GetValue("remove"))),
                ("removeat", new removeat(type.GetValue("removeAt"))),
                ("clear", new clear(type.GetValue("clear"))),
                ("contains", new contains(type.GetValue("contains"))),
                ("sort", new sort(type.GetValue("sort"))),
                ("indexof", new indexof(type.GetValue("indexOf"))),
                ("lastindexof", new lastindexof(type.GetValue("lastIndexOf"))),
                ("first", new first(type.GetValue("first"))),
                ("last", new last(type.GetValue("last"))),
                // "pop" and "safepop" take from the front, like "popfirst".
                ("pop", new pop(type.GetValue("popFirst"))),
                ("safepop", new safepop(type.GetValue("safePopFirst"))),
                ("popfirst", new popfirst(type.GetValue("popFirst"))),
                ("safepopfirst", new safepopfirst(type.GetValue("safePopFirst"))),
                ("poplast", new poplast(type.GetValue("popLast"))),
                ("safepoplast", new safepoplast(type.GetValue("safePopLast"))),
            ], 0);
        }

        /// <summary>
        /// These classes have no bodies: what one does is settled by the member passed to it in
        /// Load. A wrong member name there still compiles, so check the pairs in Load when changing
        /// them.
        /// </summary>
        private sealed class count(ScriptValue method) : OnArray(method);
        private sealed class insert(ScriptValue method) : OnArray(method);
        private sealed class add(ScriptValue method) : OnArray(method);
        private sealed class remove(ScriptValue method) : OnArray(method);
        private sealed class removeat(ScriptValue method) : OnArray(method);
        private sealed class clear(ScriptValue method) : OnArray(method);
        private sealed class contains(ScriptValue method) : OnArray(method);
        private sealed class sort(ScriptValue method) : OnArray(method);
        private sealed class indexof(ScriptValue method) : OnArray(method);
        private sealed class lastindexof(ScriptValue method) : OnArray(method);
        private sealed class first(ScriptValue method) : OnArray(method);
        private sealed class last(ScriptValue method) : OnArray(method);
        private sealed class pop(ScriptValue method) : OnArray(method);
        private sealed class safepop(ScriptValue method) : OnArray(method);
        private sealed class popfirst(ScriptValue method) : OnArray(method);
        private sealed class safepopfirst(ScriptValue method) : OnArray(method);
        private sealed class poplast(ScriptValue method) : OnArray(method);
        private sealed class safepoplast(ScriptValue method) : OnArray(method);
    }

    public static class LibraryString
    {
        public static void Load(Script script)
        {
            var type = script.TypeString;
            var map = new ScriptMapStringPolling(script, 17);
            // Handles need CreateFunction to become script values; the last four entries are
            // values already and go in as they are.
            map.SetValue("length", script.CreateFunction(new length(type.GetValue("length"))));
            map.SetValue("substring", script.CreateFunction(new substring()));
            map.SetValue("tolower", script.CreateFunction(new tolower(type.GetValue("toLower"))));
            map.SetValue("toupper", script.CreateFunction(new toupper(type.GetValue("toUpper"))));
            map.SetValue("trim", script.CreateFunction(new trim(type.GetValue("trim"))));
            map.SetValue("replace", script.CreateFunction(new replace(type.GetValue("replace"))));
            map.SetValue("indexof", script.CreateFunction(new indexof(type.GetValue("indexOf"))));
            map.SetValue("lastindexof", script.CreateFunction(new lastindexof(type.GetValue("lastIndexOf"))));
            map.SetValue("startswith", script.CreateFunction(new startswith(type.GetValue("startsWith"))));
            map.SetValue("endswith", script.CreateFunction(new endswith(type.GetValue("endsWith"))));
            map.SetValue("contains", script.CreateFunction(new contains(type.GetValue("contains"))));
            map.SetValue("split", script.CreateFunction(new split(script, type.GetValue("split"))));
            map.SetValue("at", script.CreateFunction(new at()));
            // The prototype's own function values, not copies.
            map.SetValue("format", type.GetValue("format"));
            // These four bypass Shifted, so their arguments arrive unmoved and argument 0 is not
            // checked for being a string.
            map.SetValue("cs_format", type.GetValue("csFormat"));
            map.SetValue("isnullorempty", type.GetValue("isNullOrEmpty"));
            map.SetValue("join", type.GetValue("join"));
            // Scripts can reach the table only from here on, when it is filled.
            script.SetGlobal("string", new ScriptValue(map));
        }

        private sealed class length(ScriptValue method) : OnString(method);
        private sealed class tolower(ScriptValue method) : OnString(method);
        private sealed class toupper(ScriptValue method) : OnString(method);
        private sealed class trim(ScriptValue method) : OnString(method);
        private sealed class replace(ScriptValue method) : OnString(method);
        private sealed class indexof(ScriptValue method) : OnString(method);
        private sealed class lastindexof(ScriptValue method) : OnString(method);
        private sealed class startswith(ScriptValue method) : OnString(method);
        private sealed class endswith(ScriptValue method) : OnString(method);
        private sealed class contains(ScriptValue method) : OnString(method);

        private sealed class substring : OrvexHandle
        {
            public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
            {
                // The count goes along because a slot past it may hold what an earlier call left.
                var text = CheckString(OrvexUtil.GetArgs(args, 0, length));
                // The third argument is a number of characters, not an end position: for "abcdef",
                // (2) gives "cdef" and (2, 3) gives "cde". Arguments after it are ignored, and a
                // range outside the text throws from Substring.
                return length switch
                {
                    <= 1 => new ScriptValue(text),
                    2 => new ScriptValue(text.Substring(args[1].ToInt32())),
                    _ => new ScriptValue(text.Substring(args[1].ToInt32(), args[2].ToInt32())),
                };
            }
        }

        // Without separators the whole text is the one piece: the older library never split at white space.
        private sealed class split(Script script, ScriptValue method) : OnString(method)
        {
            public override ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
            {
                // With a separator present the prototype member does the work, through the usual
                // check and shift.
                if (length > 1) return base.Call(obj, args, length);
                var text = CheckString(OrvexUtil.GetArgs(args, 0, length));
                var array = new ScriptArray(script);
                // An empty text gives an empty array, not an array with one empty piece: "a b"
                // gives ["a b"], "" gives [].
                if (text.Length > 0) array.Add(new ScriptValue(text));
                return new ScriptValue(array);
            }
        }

        /// <summary>The code of the unit as a number; the prototype's "at" gives a character value.</summary>
        private sealed class at : OrvexHandle
        {
            /// <summary>
            /// The index counts UTF-16 units from 0, so ("AB", 1) gives 66. An index below 0 or
            /// past the end throws from the string indexer. The cast makes the result a double
            /// instead of a character.
            /// </summary>
            public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
                new((double)CheckString(OrvexUtil.GetArgs(args, 0, length))[OrvexUtil.GetArgs(args, 1, length).ToInt32()]);
        }
    }

    public static class LibraryTable
    {
        public static void Load(Script script)
        {
            var type = script.TypeMap;
            // As in "array", "count" calls the prototype's "length"; the other entries are
            // lower-case forms of the member's own name.
            script.AddLibrary("table", [
                ("count", new count(type.GetValue("length"))),
                ("clear", new clear(type.GetValue("clear"))),
                ("remove", new remove(type.GetValue("remove"))),
                ("containskey", new containskey(type.GetValue("containsKey"))),
                ("keys", new keys(type.GetValue("keys"))),
                ("values", new values(type.GetValue("values"))),
            ], 0);
        }

        /// <summary>
        /// As with the array classes, the member comes from Load; OnMap adds the check that
        /// argument 0 is a map.
        /// </summary>
        private sealed class count(ScriptValue method) : OnMap(method);
        private sealed class clear(ScriptValue method) : OnMap(method);
        private sealed class remove(ScriptValue method) : OnMap(method);
        private sealed class containskey(ScriptValue method) : OnMap(method);
        private sealed class keys(ScriptValue method) : OnMap(method);
        private sealed class values(ScriptValue method) : OnMap(method);
    }
}
