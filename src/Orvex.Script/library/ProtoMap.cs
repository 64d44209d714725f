/*
 * Builds the script-side members of maps and registers them on the map type. Load binds each
 * script name to a handler object; the handlers hold no state, and each Call first takes the map
 * from the receiver through Self. The members clear and remove change the receiver and hand it
 * back, so calls can be chained, while plus and minus change only a copy. The members that take a
 * callback walk the entries until the callback settles the result, and answer null if it never
 * does.
 */
using Orvex.Runtime;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Proto;

/// <summary>
/// The members of maps of both kinds, "+" and "-" among them. Keys given by scripts are looked up
/// by their host value; keys handed back are script values again. A string-keyed map ignores other
/// key kinds: they are never contained and never removed.
/// </summary>
public static class ProtoMap
{
    /// <summary>
    /// Two names share a behaviour here: "count" is a second length and "findKey" a second find, so
    /// a change to either class shows under both names. The type is filled in place and returned.
    /// </summary>
    public static ScriptType Load(Script script, ScriptType type)
    {
        type.SetFunctions(script, [
            ("length", new length()),
            ("count", new length()),
            ("clear", new clear()),
            ("remove", new remove()),
            ("containsKey", new containsKey()),
            ("containsValue", new containsValue()),
            ("keys", new keys()),
            ("values", new values()),
            ("forEach", new forEach()),
            ("forEachValue", new forEachValue()),
            ("find", new find()),
            ("findKey", new find()),
            ("findValue", new findValue()),
            (ScriptOperator.Plus, new plus()),
            (ScriptOperator.Minus, new minus()),
        ]);
        return type;
    }

    private static ScriptMap Self(ScriptValue thisObject) => ProtoUtil.Receiver<ScriptMap>(thisObject, "Map");

    private sealed class length : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new((double)Self(thisObject).Count());
    }

    private sealed class clear : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            Self(thisObject).Clear();
            return thisObject;
        }
    }

    private sealed class remove : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var map = Self(thisObject);
            // Object keys compare through their "==" member, which reuses the shared buffer.
            args = ScriptArray.Detach(args, length);
            // Each argument is a key of its own: remove("a", "b") takes out up to two entries, and
            // with no argument the loop does not run and the map stays as it is.
            for (var i = 0; i < length; i++) map.Remove(args[i].Value);
            return thisObject;
        }
    }

    private sealed class containsKey : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Bool(Self(thisObject).ContainsKey(OrvexUtil.GetArgs(args, 0, length).Value));
    }

    private sealed class containsValue : OrvexHandle
    {
        /// <summary>
        /// Values are held as script values, so the argument is passed whole, whereas containsKey
        /// has to unwrap its argument to the host value first.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Bool(Self(thisObject).ContainsValue(OrvexUtil.GetArgs(args, 0, length)));
    }

    private sealed class keys : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new(Self(thisObject).GetKeys());
    }

    private sealed class values : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new(Self(thisObject).GetValues());
    }

    // ---- iteration and search: the enumeration is released on every way out

    private sealed class forEach : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var map = Self(thisObject);
            var body = ProtoUtil.Callback(args, 0, length);
            foreach (var (k, value) in map)
            {
                var key = ScriptValue.CreateValue(k);
                // The key at which the callback stopped the walk is the result; null tells the
                // script that the walk reached the end.
                if (ProtoUtil.Stops(body, key, value)) return key;
            }
            return ScriptValue.Null;
        }
    }

    private sealed class forEachValue : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var map = Self(thisObject);
            var body = ProtoUtil.Callback(args, 0, length);
            foreach (var (k, value) in map)
            {
                var key = ScriptValue.CreateValue(k);
                // The callback gets the value first and the key second, the reverse of forEach,
                // yet the result is still the key.
                if (ProtoUtil.Stops(body, value, key)) return key;
            }
            return ScriptValue.Null;
        }
    }

    private sealed class find : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var map = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            foreach (var (k, value) in map)
            {
                var key = ScriptValue.CreateValue(k);
                // The first accepted entry wins and later ones are not tried; an empty map gives
                // null without calling the predicate.
                if (ProtoUtil.Accepts(predicate, key, value)) return key;
            }
            return ScriptValue.Null;
        }
    }

    private sealed class findValue : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var map = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            foreach (var (k, value) in map)
            {
                // The predicate gets key and value in the same order as in find; only the result
                // differs. If the accepted entry holds null, the answer looks the same as no
                // match.
                if (ProtoUtil.Accepts(predicate, ScriptValue.CreateValue(k), value)) return value;
            }
            return ScriptValue.Null;
        }
    }

    private sealed class plus : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var map = Self(thisObject);
            var other = ProtoUtil.Receiver<ScriptMap>(OrvexUtil.GetArgs(args, 0, length), "Map");
            // Entries of the right operand go in after those of the left, so for a key in both the
            // right one is stored last.
            var copy = map.NewCopy();
            // The store by host-object key: a string-keyed copy refuses it with the default refusal.
            foreach (var (key, value) in other) copy.SetValue(key, value);
            return new ScriptValue(copy);
        }
    }

    private sealed class minus : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var map = Self(thisObject);
            var keys = OrvexUtil.GetArgs(args, 0, length);
            var copy = map.NewCopy();
            // An array lists the keys to drop; anything else is one key. From a map with keys a, b
            // and c, minus ["a", "c"] leaves b, and minus "a" leaves b and c. Another map as
            // operand is taken as a single key, not as a set of keys.
            if (keys.objectValue is ScriptArray array)
            {
                foreach (var key in array) copy.Remove(key.Value);
            }
            else
            {
                copy.Remove(keys.Value);
            }
            return new ScriptValue(copy);
        }
    }
}
