using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Orvex.Function;
using Orvex.Library;

namespace Orvex.Runtime;

/// <summary>
/// The script language's growable array. Empty arrays share one empty storage; growth doubles.
/// Positions at and beyond the length hold nothing the array reads.
/// </summary>
public class ScriptArray : ScriptInstanceBase, IEnumerable<ScriptValue>
{
    protected ScriptValue[] m_Objects = OrvexUtil.VALUE_EMPTY;
    protected int m_Length;

    public ScriptArray(Script script) : base(script.TypeArray) { }

    public ScriptArray(Script script, ScriptValue[] parameters, int length) : base(script.TypeArray)
    {
        for (var i = 0; i < length; i++) Add(parameters[i]);
    }

    /// <summary>The storage length.</summary>
    public int Capacity => m_Objects.Length;

    // ---- element access

    public virtual ScriptValue this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index < (uint)m_Length) return m_Objects[index];
            return index < 0 ? NegativeRead(index) : ScriptValue.Null;
        }
        set
        {
            if ((uint)index < (uint)m_Length)
            {
                m_Objects[index] = value;
                return;
            }
            if (index == m_Length)
            {
                Add(value);
                return;
            }
            throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
                "Array.set[] 索引小于0或超过当前长度:{0}  Length:{1}", index, m_Length));
        }
    }

    // Out of line, so that the element read stays small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ScriptValue NegativeRead(int index) =>
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "Array.get[] 索引小于0:{0}", index));

    public override ScriptValue GetValue(double key) => this[ScriptValue.DoubleToInt32(key)];

    public override ScriptValue GetValue(long key) => this[unchecked((int)key)];

    public override ScriptValue GetValue(object key) => this[Convert.ToInt32(key, CultureInfo.InvariantCulture)];

    public override void SetValue(double key, ScriptValue value) => this[ScriptValue.DoubleToInt32(key)] = value;

    public override void SetValue(long key, ScriptValue value) => this[unchecked((int)key)] = value;

    public override void SetValue(object key, ScriptValue value) => this[Convert.ToInt32(key, CultureInfo.InvariantCulture)] = value;

    // ---- adding and removing

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(ScriptValue value)
    {
        if (m_Length == m_Objects.Length) ExpandCapacity();
        m_Objects[m_Length++] = value;
    }

    public void AddUnique(ScriptValue value)
    {
        for (var i = 0; i < m_Length; i++)
        {
            if (value.Equals(m_Objects[i])) return;
        }
        Add(value);
    }

    public void Insert(int index, ScriptValue value)
    {
        if (index < 0 || index > m_Length)
            throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
                "Array.Insert 索引小于0或超过最大值 index:{0} length:{1}", index, m_Length));
        if (m_Length == m_Objects.Length) ExpandCapacity();
        if (index < m_Length) Array.Copy(m_Objects, index, m_Objects, index + 1, m_Length - index);
        m_Objects[index] = value;
        m_Length++;
    }

    public bool Remove(ScriptValue value)
    {
        var index = IndexOf(value);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        if (index < 0 || index >= m_Length)
            throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
                "Array.RemoveAt 索引小于0或超过最大值 index:{0} length:{1}", index, m_Length));
        m_Length--;
        if (index < m_Length) Array.Copy(m_Objects, index + 1, m_Objects, index, m_Length - index);
        m_Objects[m_Length] = ScriptValue.Null;
    }

    /// <summary>Releases the storage; an empty array keeps whatever storage it reserved.</summary>
    public void Clear()
    {
        if (m_Length == 0) return;
        m_Length = 0;
        m_Objects = OrvexUtil.VALUE_EMPTY;
    }

    // ---- search: the given value is the left operand of the equality

    public int IndexOf(ScriptValue value)
    {
        for (var i = 0; i < m_Length; i++)
        {
            if (value.Equals(m_Objects[i])) return i;
        }
        return -1;
    }

    public int LastIndexOf(ScriptValue value)
    {
        for (var i = m_Length - 1; i >= 0; i--)
        {
            if (value.Equals(m_Objects[i])) return i;
        }
        return -1;
    }

    public bool Contains(ScriptValue value) => IndexOf(value) >= 0;

    public int Length() => m_Length;

    // ---- ends

    public ScriptValue First() => m_Length > 0 ? m_Objects[0] : ScriptValue.Null;

    public ScriptValue Last() => m_Length > 0 ? m_Objects[m_Length - 1] : ScriptValue.Null;

    public ScriptValue PopFirst()
    {
        if (m_Length == 0) throw new ExecutionException("Array.PopFirst 数组长度为0");
        var value = m_Objects[0];
        RemoveAt(0);
        return value;
    }

    public ScriptValue SafePopFirst() => m_Length == 0 ? ScriptValue.Null : PopFirst();

    public ScriptValue PopLast()
    {
        if (m_Length == 0) throw new ExecutionException("Array.PopLast 数组长度为0");
        var value = m_Objects[--m_Length];
        // The slot past the length must not keep the popped object alive, as RemoveAt ensures too.
        m_Objects[m_Length] = default;
        return value;
    }

    public ScriptValue SafePopLast() => m_Length == 0 ? ScriptValue.Null : PopLast();

    // ---- sort

    /// <summary>
    /// Sorts in place with the script comparer: a stable merge sort that only ever asks whether the
    /// right element of a pair goes before the left one (an answer above zero), so a comparator
    /// that answers with a boolean, and can never say "equal", still sorts ascending. Inconsistent
    /// answers leave an unspecified order but never lose elements: an error of the comparer reaches
    /// the caller unchanged, with every element still in the array.
    /// </summary>
    public void Sort(ScriptFunction func)
    {
        // The comparer is script code and may change the array; the sort keeps to the storage it began with.
        var values = m_Objects;
        var length = m_Length;
        if (length < 2) return;
        var comparer = new Comparer(func);
        if (length <= c_InsertionRun)
        {
            InsertionSort(values, 0, length, comparer);
            return;
        }
        var buffer = TakeSortBuffer((length + 1) / 2);
        try
        {
            MergeSort(values, 0, length, buffer, comparer);
        }
        finally
        {
            ReturnSortBuffer(buffer, (length + 1) / 2);
        }
    }

    private const int c_InsertionRun = 12;

    // One buffer for the left halves, kept between sorts; a comparer that sorts another array
    // meanwhile finds it taken and gets its own.
    [ThreadStatic] private static ScriptValue[]? s_SortBuffer;

    private static ScriptValue[] TakeSortBuffer(int length)
    {
        var buffer = s_SortBuffer;
        if (buffer == null || buffer.Length < length) return new ScriptValue[length];
        s_SortBuffer = null;
        return buffer;
    }

    private static void ReturnSortBuffer(ScriptValue[] buffer, int used)
    {
        // The buffer must not keep the elements alive.
        Array.Clear(buffer, 0, used);
        if (s_SortBuffer == null || s_SortBuffer.Length < buffer.Length) s_SortBuffer = buffer;
    }

    private static void MergeSort(ScriptValue[] values, int lo, int hi, ScriptValue[] buffer, Comparer comparer)
    {
        if (hi - lo <= c_InsertionRun)
        {
            InsertionSort(values, lo, hi, comparer);
            return;
        }
        var mid = lo + ((hi - lo + 1) >> 1);
        MergeSort(values, lo, mid, buffer, comparer);
        MergeSort(values, mid, hi, buffer, comparer);
        // Already in order across the seam: nothing to merge.
        if (!comparer.After(values[mid - 1], values[mid])) return;
        Merge(values, lo, mid, hi, buffer, comparer);
    }

    /// <summary>
    /// Merges the sorted runs [lo, mid) and [mid, hi), the left one moved out to the buffer. The
    /// positions not yet written always number exactly the buffered elements not yet taken, so a
    /// failing comparer gets them written back and the array loses nothing.
    /// </summary>
    private static void Merge(ScriptValue[] values, int lo, int mid, int hi, ScriptValue[] buffer, Comparer comparer)
    {
        var count = mid - lo;
        Array.Copy(values, lo, buffer, 0, count);
        var i = 0;
        var j = mid;
        var k = lo;
        try
        {
            while (i < count && j < hi)
            {
                // The right element goes first only when the comparer says the left one comes after it.
                if (comparer.After(buffer[i], values[j])) values[k++] = values[j++];
                else values[k++] = buffer[i++];
            }
        }
        finally
        {
            if (i < count) Array.Copy(buffer, i, values, k, count - i);
        }
    }

    private static void InsertionSort(ScriptValue[] values, int lo, int hi, Comparer comparer)
    {
        for (var i = lo + 1; i < hi; i++)
        {
            var value = values[i];
            var j = i;
            try
            {
                while (j > lo && comparer.After(values[j - 1], value))
                {
                    values[j] = values[j - 1];
                    j--;
                }
            }
            finally
            {
                values[j] = value;
            }
        }
    }

    // ---- capacity

    public void SetCapacity_impl(int capacity)
    {
        var values = new ScriptValue[capacity];
        Array.Copy(m_Objects, values, m_Length);
        m_Objects = values;
    }

    /// <summary>Reserves room before a known number of adds; it never drops elements already held.</summary>
    public void SetArrayCapacity(int capacity)
    {
        if (capacity > m_Length) SetCapacity_impl(capacity);
        else if (m_Length == 0) m_Objects = OrvexUtil.VALUE_EMPTY;
    }

    public void ExpandCapacity() => SetCapacity_impl(m_Length == 0 ? 4 : m_Length * 2);

    public void TrimCapacity()
    {
        if (m_Objects.Length != m_Length) SetCapacity_impl(m_Length);
    }

    // ---- copies

    public override ScriptObject Clone(bool deep) =>
        deep ? CloneDeep(new Dictionary<ScriptObject, ScriptObject>(ReferenceEqualityComparer.Instance)) : CloneShallow();

    private ScriptArray CloneShallow()
    {
        var copy = new ScriptArray(script);
        copy.m_Objects = m_Length == 0 ? OrvexUtil.VALUE_EMPTY : m_Objects.AsSpan(0, m_Length).ToArray();
        copy.m_Length = m_Length;
        return copy;
    }

    /// <summary>
    /// Nested arrays and maps are cloned; <paramref name="inProgress"/> maps each container being
    /// cloned to its copy, so a cycle through other containers is reproduced among the copies
    /// instead of recursing without end.
    /// </summary>
    internal ScriptArray CloneDeep(Dictionary<ScriptObject, ScriptObject> inProgress)
    {
        var copy = new ScriptArray(script);
        copy.m_Objects = m_Length == 0 ? OrvexUtil.VALUE_EMPTY : new ScriptValue[m_Length];
        copy.m_Length = m_Length;
        inProgress[this] = copy;
        for (var i = 0; i < m_Length; i++) copy.m_Objects[i] = CloneElement(m_Objects[i], this, inProgress);
        inProgress.Remove(this);
        return copy;
    }

    /// <summary>
    /// One element of a deep clone. A reference to the container itself stays a reference to the
    /// source; other objects than arrays and maps are shared.
    /// </summary>
    internal static ScriptValue CloneElement(ScriptValue element, ScriptObject source, Dictionary<ScriptObject, ScriptObject> inProgress)
    {
        if (element.valueType != ScriptValue.scriptValueType) return element;
        var obj = Unsafe.As<ScriptObject>(element.objectValue!);
        if (ReferenceEquals(obj, source)) return element;
        if (inProgress.TryGetValue(obj, out var copy)) return new ScriptValue(copy);
        if (obj is (ScriptArray or ScriptMap) && !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ExecutionException("clone, 嵌套层数过深");
        return obj switch
        {
            ScriptArray array => new ScriptValue(array.CloneDeep(inProgress)),
            ScriptMap map => new ScriptValue(map.CloneDeep(inProgress)),
            _ => element,
        };
    }

    /// <summary>
    /// The arguments in an array of their own when one of them is an object: its "==" or "toString"
    /// member may call script code, which reuses the shared argument buffer from slot 0 on.
    /// </summary>
    internal static ScriptValue[] Detach(ScriptValue[] parameters, int length)
    {
        if (!ReferenceEquals(parameters, OrvexUtil.Parameters)) return parameters;
        for (var i = 0; i < length; i++)
        {
            if (parameters[i].valueType == ScriptValue.scriptValueType) return parameters.AsSpan(0, length).ToArray();
        }
        return parameters;
    }

    /// <summary>A copy with room for <paramref name="length"/> more elements without growth.</summary>
    public ScriptArray NewCopy(int length)
    {
        var copy = new ScriptArray(script);
        var capacity = m_Length + length;
        copy.m_Objects = capacity == 0 ? OrvexUtil.VALUE_EMPTY : new ScriptValue[capacity];
        Array.Copy(m_Objects, copy.m_Objects, m_Length);
        copy.m_Length = m_Length;
        return copy;
    }

    // ---- enumeration, text

    public virtual Enumerator GetEnumerator() => new(m_Objects, m_Length);

    public Enumerator GetIterator() => GetEnumerator();

    IEnumerator<ScriptValue> IEnumerable<ScriptValue>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => script.ToJson(this);

    public override void SerializerJson(OrvexJsonSerializer serializer)
    {
        var builder = serializer.Builder;
        builder.Append('[');
        for (var i = 0; i < m_Length; i++)
        {
            if (i > 0) builder.Append(',');
            serializer.Serializer(m_Objects[i]);
        }
        builder.Append(']');
    }

    /// <summary>
    /// Takes the length and the storage when it starts: replaced elements are seen, appended ones
    /// are not, and after a Clear or a growth it goes on over the old storage.
    /// </summary>
    public struct Enumerator : IEnumerator<ScriptValue>
    {
        private readonly int length;
        private ScriptValue[] values;
        private int index;
        private ScriptValue current;

        internal Enumerator(ScriptValue[] values, int length)
        {
            this.length = length;
            this.values = values;
            index = 0;
            current = ScriptValue.Null;
        }

        public readonly ScriptValue Current => current;

        readonly object IEnumerator.Current => current;

        public bool MoveNext()
        {
            if (index < length && index < values.Length)
            {
                current = values[index++];
                return true;
            }
            return false;
        }

        public void Reset()
        {
            index = 0;
            current = ScriptValue.Null;
        }

        public void Dispose() => values = OrvexUtil.VALUE_EMPTY;
    }

    /// <summary>Passes its two operands through the shared buffer, so a sort allocates no argument arrays.</summary>
    private readonly struct Comparer(ScriptFunction func)
    {
        /// <summary>Whether <paramref name="a"/> goes after <paramref name="b"/>: the comparer's answer is above zero.</summary>
        public bool After(in ScriptValue a, in ScriptValue b)
        {
            var parameters = OrvexUtil.Parameters;
            parameters[0] = a;
            parameters[1] = b;
            var result = func.Call(ScriptValue.Null, parameters, 2);
            switch (result.valueType)
            {
                case ScriptValue.doubleValueType: return ScriptValue.DoubleToInt32(result.doubleValue) > 0;
                case ScriptValue.longValueType: return unchecked((int)result.longValue) > 0;
                case ScriptValue.trueValueType: return true;
                case ScriptValue.falseValueType: return false;
                default: throw new ExecutionException("数组排序返回值必须是Number或Bool类型");
            }
        }
    }

    // ---- host conversion

    /// <summary>A host array of <paramref name="type"/>, each element through ChangeType; a failed conversion ends it and the array keeps its elements.</summary>
    public Array ToArray(System.Type type)
    {
        var array = Array.CreateInstance(type, m_Length);
        for (var i = 0; i < m_Length; i++) array.SetValue(OrvexUtil.ChangeType(m_Objects[i], type), i);
        return array;
    }

    public T[] ToArray<T>()
    {
        var array = new T[m_Length];
        for (var i = 0; i < m_Length; i++) array[i] = (T)OrvexUtil.ChangeType(m_Objects[i], typeof(T))!;
        return array;
    }
}
