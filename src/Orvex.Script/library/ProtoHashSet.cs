/*
 * Builds the member table of script hash sets: Load binds each script name to a nested handle
 * whose Call takes the receiver through Self. The set algebra shares two base classes, SetChange
 * and SetTest, whose Call resolves the collection argument through Other and then runs the
 * one-line override for the operation. The remaining members work on single values, on callbacks
 * judged by ProtoUtil, or on the whole set. forEach, find and convertAll walk the live set, not a
 * copy, so a callback that adds elements changes the set under its own enumeration.
 */
using Orvex.Runtime;
using Orvex.Userdata;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Proto;

/// <summary>
/// The members of hash sets. The set algebra takes any collection of script values: an array,
/// another set, or a host collection of them.
/// </summary>
public static class ProtoHashSet
{
    public static ScriptType Load(Script script, ScriptType type)
    {
        type.SetFunctions(script, [
            ("add", new add()),
            ("remove", new remove()),
            ("removeWhere", new removeWhere()),
            ("contains", new contains()),
            ("clear", new clear()),
            ("length", new length()),
            ("unionWith", new unionWith()),
            ("exceptWith", new exceptWith()),
            ("intersectWith", new intersectWith()),
            ("isProperSubsetOf", new isProperSubsetOf()),
            ("isProperSupersetOf", new isProperSupersetOf()),
            ("isSubsetOf", new isSubsetOf()),
            ("isSupersetOf", new isSupersetOf()),
            ("overlaps", new overlaps()),
            ("setEquals", new setEquals()),
            ("symmetricExceptWith", new symmetricExceptWith()),
            ("trimExcess", new trimExcess()),
            ("forEach", new forEach()),
            ("find", new find()),
            ("toArray", new toArray()),
            ("convertAll", new convertAll()),
        ]);
        return type;
    }

    private static ScriptHashSet Self(ScriptValue thisObject) => ProtoUtil.Receiver<ScriptHashSet>(thisObject, "HashSet");

    /// <summary>
    /// The collection argument. The set itself is taken as a snapshot: the host set cannot change
    /// while it walks itself, and a set changed by its own elements would fail half-way.
    /// </summary>
    private static IEnumerable<ScriptValue> Other(ScriptHashSet set, ScriptValue[] args, int length)
    {
        var value = OrvexUtil.GetArgs(args, 0, length);
        // Tests identity, not equality: only the very same set needs the copy. For s.exceptWith(s)
        // the list keeps all elements while the set loses them one by one and ends empty.
        if (ReferenceEquals(value.objectValue, set)) return set.ToList();
        // Checks Value rather than objectValue, so host collections pass as well as script ones.
        // They are handed on live, without a copy.
        if (value.Value is IEnumerable<ScriptValue> values) return values;
        throw new ExecutionException("HashSet 参数必须是Array或HashSet : " + value.ValueTypeName);
    }

    /// <summary>A change of the set by the collection argument; answers the set.</summary>
    private abstract class SetChange : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var set = Self(thisObject);
            // Other runs first, so an unsuitable argument throws while the set is still unchanged.
            Change(set, Other(set, args, length));
            return thisObject;
        }

        /// <summary>
        /// Receives an argument already checked by Other, and never the set itself, so overrides
        /// may change the set while reading it.
        /// </summary>
        protected abstract void Change(ScriptHashSet set, IEnumerable<ScriptValue> other);
    }

    /// <summary>A test of the set against the collection argument.</summary>
    private abstract class SetTest : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var set = Self(thisObject);
            // Uses the same argument rules as SetChange, but answers a boolean instead of the set,
            // so tests cannot be chained.
            return ProtoUtil.Bool(Test(set, Other(set, args, length)));
        }

        protected abstract bool Test(ScriptHashSet set, IEnumerable<ScriptValue> other);
    }

    private sealed class add : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var set = Self(thisObject);
            // Hashing and equality of objects may run their members, which reuse the shared buffer.
            args = ScriptArray.Detach(args, length);
            // Values already present are skipped without notice: add(1, 1, 2) on an empty set
            // leaves two elements, and the answer is the set, not whether something was new.
            for (var i = 0; i < length; i++) set.Add(args[i]);
            return thisObject;
        }
    }

    private sealed class remove : OrvexHandle
    {
        /// <summary>
        /// Takes one value and answers whether it was there, unlike remove of arrays, which takes
        /// several and answers the array.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Bool(Self(thisObject).Remove(OrvexUtil.GetArgs(args, 0, length)));
    }

    private sealed class removeWhere : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var set = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            // Answers how many elements went: 2 for {1, 2, 3, 4} and a test for even numbers. The
            // host set does the removal within its own pass, so scripts need not remove elements
            // during forEach.
            return new ScriptValue((double)set.RemoveWhere(element =>
                ProtoUtil.Accepts(predicate, element)));
        }
    }

    private sealed class contains : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Bool(Self(thisObject).Contains(OrvexUtil.GetArgs(args, 0, length)));
    }

    private sealed class clear : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            Self(thisObject).Clear();
            return thisObject;
        }
    }

    private sealed class length : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => new((double)Self(thisObject).Count);
    }

    private sealed class unionWith : SetChange
    {
        /// <summary>
        /// {1, 2} with [2, 3] becomes {1, 2, 3}.
        /// </summary>
        protected override void Change(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.UnionWith(other);
    }

    private sealed class exceptWith : SetChange
    {
        /// <summary>
        /// {1, 2, 3} with [2, 5] becomes {1, 3}; values missing from the set have no effect.
        /// </summary>
        protected override void Change(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.ExceptWith(other);
    }

    private sealed class intersectWith : SetChange
    {
        /// <summary>
        /// {1, 2, 3} with [2, 5] becomes {2}; an empty argument empties the set.
        /// </summary>
        protected override void Change(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.IntersectWith(other);
    }

    private sealed class isProperSubsetOf : SetTest
    {
        /// <summary>
        /// Proper means the argument holds at least one further distinct value. {1} against [1, 2]
        /// is true, but {1, 2} against [1, 1, 2] is false, as duplicates do not count.
        /// </summary>
        protected override bool Test(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.IsProperSubsetOf(other);
    }

    private sealed class isProperSupersetOf : SetTest
    {
        protected override bool Test(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.IsProperSupersetOf(other);
    }

    private sealed class isSubsetOf : SetTest
    {
        protected override bool Test(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.IsSubsetOf(other);
    }

    private sealed class isSupersetOf : SetTest
    {
        /// <summary>
        /// Also true for equal contents and for an empty argument, where isProperSupersetOf needs
        /// an extra element in the set.
        /// </summary>
        protected override bool Test(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.IsSupersetOf(other);
    }

    private sealed class overlaps : SetTest
    {
        /// <summary>
        /// One common element is enough; with either side empty the answer is false.
        /// </summary>
        protected override bool Test(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.Overlaps(other);
    }

    private sealed class setEquals : SetTest
    {
        /// <summary>
        /// Order and repeats in the argument do not matter: {1, 2} equals [2, 1, 1].
        /// </summary>
        protected override bool Test(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.SetEquals(other);
    }

    private sealed class symmetricExceptWith : SetChange
    {
        /// <summary>
        /// Keeps what is on exactly one side: {1, 2} with [2, 3] becomes {1, 3}, and a set combined
        /// with itself ends empty.
        /// </summary>
        protected override void Change(ScriptHashSet set, IEnumerable<ScriptValue> other) => set.SymmetricExceptWith(other);
    }

    private sealed class trimExcess : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            Self(thisObject).TrimExcess();
            return thisObject;
        }
    }

    private sealed class forEach : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var set = Self(thisObject);
            var body = ProtoUtil.Callback(args, 0, length);
            foreach (var element in set)
            {
                // Sets have no positions, so the body gets only the element, and the element that
                // stopped the loop is the answer; null means a full pass.
                if (ProtoUtil.Stops(body, element)) return element;
            }
            return ScriptValue.Null;
        }
    }

    private sealed class find : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var set = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            foreach (var element in set)
            {
                // Returns the element the predicate saw, with no second read as in arrays. Which
                // match comes first depends on the enumeration order of the set.
                if (ProtoUtil.Accepts(predicate, element)) return element;
            }
            return ScriptValue.Null;
        }
    }

    private sealed class toArray : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var set = Self(thisObject);
            // Without a host type as argument there is no element type for the array, and the
            // answer is null instead of an error.
            if (OrvexUtil.GetArgs(args, 0, length).objectValue is not ScriptUserdataType type) return ScriptValue.Null;
            return ScriptValue.CreateValue(set.ToArray(type.Type));
        }
    }

    private sealed class convertAll : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var set = Self(thisObject);
            var converter = ProtoUtil.Callback(args, 0, length);
            var result = new ScriptHashSet(set.script);
            // The result is a set too, so equal conversions fall together: {1, 2, 3} converted to
            // the remainder by 2 gives only 1 and 0.
            foreach (var element in set) result.Add(ProtoUtil.Call(converter, element));
            return new ScriptValue(result);
        }
    }
}
