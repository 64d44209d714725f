/*
 * Builds the member table of script arrays: Load binds each script name to an instance of a nested
 * handle class, and a script call reaches that handle's Call with the receiver, an argument buffer
 * and the count of valid entries in it. Call turns the receiver into a ScriptArray through Self,
 * reads its arguments, and then hands the work to the array or scans it by index. The handles have
 * no fields, so the state of a call lives in its locals and in the array. Members taking a
 * callback leave the decision to accept or stop to ProtoUtil. Mutators such as add, remove and
 * sort answer the receiver and can be chained, while convertAll, reverse and the operators build a
 * new array.
 */
using System.Text;
using Orvex.Function;
using Orvex.Runtime;
using Orvex.Userdata;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Proto;

/// <summary>
/// The members of arrays, "+" and "-" among them. Scans with callbacks read the count once and each
/// element through the index read, so a callback that shrinks the array makes later visits see null
/// and one that grows it adds nothing to the visit; no scan fails because of such changes.
/// </summary>
public static class ProtoArray
{
    /// <summary>
    /// The names here are the contract with scripts. Three classes serve two names each, length and
    /// count, add and push, convertAll and map, so a change in one of them shows under both names.
    /// </summary>
    public static ScriptType Load(Script script, ScriptType type)
    {
        type.SetFunctions(script, [
            ("length", new length()),
            ("count", new length()),
            ("insert", new insert()),
            ("add", new add()),
            ("push", new add()),
            ("addUnique", new addUnique()),
            ("remove", new remove()),
            ("removeAt", new removeAt()),
            ("clear", new clear()),
            ("contains", new contains()),
            ("sort", new sort()),
            ("indexOf", new indexOf()),
            ("lastIndexOf", new lastIndexOf()),
            ("find", new find()),
            ("findIndex", new findIndex()),
            ("findLast", new findLast()),
            ("findLastIndex", new findLastIndex()),
            ("findAll", new findAll()),
            ("findAllIndex", new findAllIndex()),
            ("findAllLast", new findAllLast()),
            ("findAllLastIndex", new findAllLastIndex()),
            ("forEach", new forEach()),
            ("forEachLast", new forEachLast()),
            ("convertAll", new convertAll()),
            ("map", new convertAll()),
            ("reverse", new reverse()),
            ("first", new first()),
            ("last", new last()),
            ("popFirst", new popFirst()),
            ("safePopFirst", new safePopFirst()),
            ("popLast", new popLast()),
            ("safePopLast", new safePopLast()),
            ("join", new join()),
            ("toArray", new toArray()),
            ("trim", new trim()),
            (ScriptOperator.Plus, new plus()),
            (ScriptOperator.Minus, new minus()),
        ]);
        return type;
    }

    /// <summary>
    /// Passes the wanted host type and its script name to one shared check, so the members below
    /// can use the result without a type test of their own.
    /// </summary>
    private static ScriptArray Self(ScriptValue thisObject) => ProtoUtil.Receiver<ScriptArray>(thisObject, "Array");

    /// <summary>The text forms with the separator between; an element's text may run script code.</summary>
    internal static string Join(ScriptArray array, string separator)
    {
        // The count taken here is the upper limit of the scan, so elements appended by an
        // element's own text conversion are not joined.
        var count = array.Length();
        if (count == 0) return "";
        var builder = new StringBuilder();
        // The second condition rereads the length because ToString below may shrink the array. If
        // the text of element 1 in a four-element array clears it, the loop ends before i = 2 and
        // the result holds two texts, where the callback scans would go on with nulls.
        for (var i = 0; i < count && i < array.Length(); i++)
        {
            // Written before each element except the first, which leaves no trailing separator: a,
            // b, c with "-" gives "a-b-c".
            if (i > 0) builder.Append(separator);
            builder.Append(array[i].ToString());
        }
        return builder.ToString();
    }

    /// <summary>
    /// Inside Call the name length means the argument count, not this class; the answer comes from
    /// the array alone.
    /// </summary>
    private sealed class length : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => ProtoUtil.Number(Self(thisObject).Length());
    }

    private sealed class insert : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            // Argument 0 is the position and the values start at argument 1, so a call with only
            // an index inserts nothing.
            var index = OrvexUtil.GetArgs(args, 0, length).ToInt32();
            // The index stays the same for all values, so each one lands in front of the one
            // before: inserting x and y at 1 into [a, b] gives [a, x, b], then [a, y, x, b].
            for (var i = 1; i < length; i++) array.Insert(index, args[i]);
            return thisObject;
        }
    }

    private sealed class add : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            // Appends in argument order, so add(1, 2) ends the array with 1, 2; without arguments
            // the array stays as it is.
            for (var i = 0; i < length; i++) array.Add(args[i]);
            return thisObject;
        }
    }

    private sealed class addUnique : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            // Equality of objects may run their "==" member, which reuses the shared buffer.
            args = ScriptArray.Detach(args, length);
            // Values go in one at a time, so a value passed twice meets its first copy in the
            // second round: addUnique(5, 5) grows an array without 5 by one element.
            for (var i = 0; i < length; i++) array.AddUnique(args[i]);
            return thisObject;
        }
    }

    private sealed class remove : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            // Needed for the same reason as in addUnique: the comparisons for the first value may
            // run script code that overwrites the buffer, and the second round would then remove
            // something the caller never passed.
            args = ScriptArray.Detach(args, length);
            for (var i = 0; i < length; i++) array.Remove(args[i]);
            return thisObject;
        }
    }

    private sealed class removeAt : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            Self(thisObject).RemoveAt(OrvexUtil.GetArgs(args, 0, length).ToInt32());
            return thisObject;
        }
    }

    private sealed class clear : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            Self(thisObject).Clear();
            return thisObject;
        }
    }

    private sealed class contains : OrvexHandle
    {
        /// <summary>
        /// The single argument is taken out of the buffer before any comparison starts, so no
        /// Detach is needed here, nor in indexOf and lastIndexOf.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Bool(Self(thisObject).Contains(OrvexUtil.GetArgs(args, 0, length)));
    }

    private sealed class sort : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            // Leaves before the comparator is looked at: sort() without an argument succeeds on []
            // and [7], but throws on [2, 1].
            if (array.Length() < 2) return thisObject;
            var comparator = OrvexUtil.GetArgs(args, 0, length);
            // There is no default order; with two or more elements a script function is required.
            if (comparator.objectValue is not ScriptFunction function)
                throw new ExecutionException("类型[" + comparator.ValueTypeName + "]不支持函数调用");
            // Sorts the receiver itself, so other holders of the same array see the new order too.
            array.Sort(function);
            return thisObject;
        }
    }

    private sealed class indexOf : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Number(Self(thisObject).IndexOf(OrvexUtil.GetArgs(args, 0, length)));
    }

    private sealed class lastIndexOf : OrvexHandle
    {
        /// <summary>
        /// Answers a position counted from the front, as indexOf does; the two differ only for
        /// values that occur more than once.
        /// </summary>
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) =>
            ProtoUtil.Number(Self(thisObject).LastIndexOf(OrvexUtil.GetArgs(args, 0, length)));
    }

    // ---- the find family: an accepted element is read again after its predicate returns

    private sealed class find : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            var count = array.Length();
            for (var i = 0; i < count; i++)
            {
                // The second read decides the answer: a predicate that accepts the element and
                // also replaces it makes find return the replacement, and one that shortens the
                // array past i makes it return null.
                if (ProtoUtil.Accepts(predicate, array[i])) return array[i];
            }
            // The same answer as for an accepted null element; a script that must tell the two
            // apart needs findIndex.
            return ScriptValue.Null;
        }
    }

    private sealed class findIndex : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            var count = array.Length();
            for (var i = 0; i < count; i++)
            {
                // The position is answered without a second read, so it may no longer hold the
                // accepted element if the predicate moved things.
                if (ProtoUtil.Accepts(predicate, array[i])) return ProtoUtil.Number(i);
            }
            return ScriptValue.InvalidIndex;
        }
    }

    private sealed class findLast : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            // The length is read once, as the start. An empty array starts at -1 and skips the
            // loop, and elements appended by the predicate lie above the start and are not
            // visited. For [4, 7, 9] and a test for less than 8, 9 is rejected and 7 is returned.
            for (var i = array.Length() - 1; i >= 0; i--)
            {
                if (ProtoUtil.Accepts(predicate, array[i])) return array[i];
            }
            return ScriptValue.Null;
        }
    }

    private sealed class findLastIndex : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            for (var i = array.Length() - 1; i >= 0; i--)
            {
                // The index still counts from the front: looking for 4 in [4, 7, 4] gives 2, not
                // 0.
                if (ProtoUtil.Accepts(predicate, array[i])) return ProtoUtil.Number(i);
            }
            return ScriptValue.InvalidIndex;
        }
    }

    private sealed class findAll : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            // The result belongs to the same script engine as the receiver, and it is returned
            // empty, not as null, when nothing is accepted.
            var result = new ScriptArray(array.script);
            var count = array.Length();
            for (var i = 0; i < count; i++)
            {
                // The predicate sees the first read and the result gets the second, so a change
                // the predicate makes to this slot ends up in the result.
                if (ProtoUtil.Accepts(predicate, array[i])) result.Add(array[i]);
            }
            return new ScriptValue(result);
        }
    }

    private sealed class findAllIndex : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            var result = new ScriptArray(array.script);
            var count = array.Length();
            for (var i = 0; i < count; i++)
            {
                // Positions come out ascending: picking the 5s from [5, 8, 5] gives [0, 2].
                if (ProtoUtil.Accepts(predicate, array[i])) result.Add(ProtoUtil.Number(i));
            }
            return new ScriptValue(result);
        }
    }

    private sealed class findAllLast : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            var result = new ScriptArray(array.script);
            for (var i = array.Length() - 1; i >= 0; i--)
            {
                // Visiting from the back also orders the result from the back: the even elements
                // of [1, 2, 3, 4] come out as [4, 2].
                if (ProtoUtil.Accepts(predicate, array[i])) result.Add(array[i]);
            }
            return new ScriptValue(result);
        }
    }

    private sealed class findAllLastIndex : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var predicate = ProtoUtil.Callback(args, 0, length);
            var result = new ScriptArray(array.script);
            for (var i = array.Length() - 1; i >= 0; i--)
            {
                // Positions come out descending, [2, 0] for the 5s in [5, 8, 5]. A script can pass
                // them to removeAt in that order, since each removal shifts only positions already
                // dealt with.
                if (ProtoUtil.Accepts(predicate, array[i])) result.Add(ProtoUtil.Number(i));
            }
            return new ScriptValue(result);
        }
    }

    // ---- iteration: only an exact false stops it

    private sealed class forEach : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var body = ProtoUtil.Callback(args, 0, length);
            var count = array.Length();
            for (var i = 0; i < count; i++)
            {
                // The body gets the element and its index. The answer tells where the loop was
                // stopped: a false at 20 in [10, 20, 30] gives 1, and a full pass gives
                // InvalidIndex.
                if (ProtoUtil.Stops(body, array[i], ProtoUtil.Number(i))) return ProtoUtil.Number(i);
            }
            return ScriptValue.InvalidIndex;
        }
    }

    private sealed class forEachLast : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var body = ProtoUtil.Callback(args, 0, length);
            for (var i = array.Length() - 1; i >= 0; i--)
            {
                // Indexes run downwards but keep their meaning from the front, both for the body
                // and for the answer.
                if (ProtoUtil.Stops(body, array[i], ProtoUtil.Number(i))) return ProtoUtil.Number(i);
            }
            return ScriptValue.InvalidIndex;
        }
    }

    private sealed class convertAll : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var converter = ProtoUtil.Callback(args, 0, length);
            var count = array.Length();
            var result = new ScriptArray(array.script);
            // The final size is known beforehand, as each round adds exactly one value. Even if
            // the converter shortens the array, the rest is converted from null and the result
            // still has count elements.
            result.SetArrayCapacity(count);
            for (var i = 0; i < count; i++) result.Add(ProtoUtil.Call(converter, array[i]));
            return new ScriptValue(result);
        }
    }

    private sealed class reverse : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var count = array.Length();
            var result = new ScriptArray(array.script);
            result.SetArrayCapacity(count);
            // Copies from the back into a new array; unlike sort, this leaves the receiver in its
            // old order.
            for (var i = count - 1; i >= 0; i--) result.Add(array[i]);
            return new ScriptValue(result);
        }
    }

    private sealed class first : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => Self(thisObject).First();
    }

    private sealed class last : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => Self(thisObject).Last();
    }

    /// <summary>
    /// The removed element is the answer, so unlike add or remove a pop cannot be chained on the
    /// array. This holds for all four pop members.
    /// </summary>
    private sealed class popFirst : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => Self(thisObject).PopFirst();
    }

    private sealed class safePopFirst : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => Self(thisObject).SafePopFirst();
    }

    private sealed class popLast : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => Self(thisObject).PopLast();
    }

    private sealed class safePopLast : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length) => Self(thisObject).SafePopLast();
    }

    private sealed class join : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            // The separator is turned into text before Join reads the length, so array changes
            // made by that conversion are already included in the result.
            return new ScriptValue(Join(array, OrvexUtil.GetArgs(args, 0, length).ToString()));
        }
    }

    private sealed class toArray : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            // The argument must be a host type, which becomes the element type of the host array;
            // anything else gives null instead of an error.
            if (OrvexUtil.GetArgs(args, 0, length).objectValue is not ScriptUserdataType type) return ScriptValue.Null;
            return ScriptValue.CreateValue(array.ToArray(type.Type));
        }
    }

    private sealed class trim : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            Self(thisObject).TrimCapacity();
            // Answers null rather than the receiver, so a chain of calls ends here, unlike
            // trimExcess of hash sets.
            return ScriptValue.Null;
        }
    }

    private sealed class plus : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var other = OrvexUtil.GetArgs(args, 0, length);
            // An array operand is spliced in, one level deep: [1] + [2, 3] gives [1, 2, 3], but
            // [1] + [[2, 3]] gives [1, [2, 3]]. Any other operand becomes one element.
            if (other.objectValue is ScriptArray elements)
            {
                var count = elements.Length();
                // The number passed matches what is added next: count here, 1 for a single value,
                // 0 in minus. Adding to the copy keeps both operands unchanged, so a + a does not
                // grow the array it reads from.
                var copy = array.NewCopy(count);
                for (var i = 0; i < count; i++) copy.Add(elements[i]);
                return new ScriptValue(copy);
            }
            var result = array.NewCopy(1);
            result.Add(other);
            return new ScriptValue(result);
        }
    }

    private sealed class minus : OrvexHandle
    {
        public ScriptValue Call(ScriptValue thisObject, ScriptValue[] args, int length)
        {
            var array = Self(thisObject);
            var other = OrvexUtil.GetArgs(args, 0, length);
            var copy = array.NewCopy(0);
            if (other.objectValue is ScriptArray elements)
            {
                // The length is reread each round because Remove may run an element's "==" member,
                // which could change the right operand. Since only the copy loses elements, a - a
                // still walks all of a.
                for (var i = 0; i < elements.Length(); i++) copy.Remove(elements[i]);
            }
            else
            {
                // A value that is not an array is removed as one element, so [1, 2, 3] - 2 gives
                // [1, 3].
                copy.Remove(other);
            }
            return new ScriptValue(copy);
        }
    }
}
