using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Orvex.Runtime;

/// <summary>
/// Small text-keyed table: parallel key and value arrays in insertion order, linear ordinal search.
/// A removal moves the last entry into the hole. A dictionary without entries shares the empty
/// arrays, so types, instances and maps cost no storage until their first entry.
/// </summary>
public class OrvexStringDictionary<T> : IEnumerable<KeyValuePair<string, T>>
{
    public static readonly T[] VALUE_EMPTY = [];

    private int mSize;
    private string[] mKeys = OrvexUtil.KEY_EMPTY;
    private T[] mValues = VALUE_EMPTY;

    public int Count => mSize;

    /// <summary>The storage length; entries past <see cref="Count"/> hold no key and the empty value.</summary>
    public int Capacity => mKeys.Length;

    public T this[string key]
    {
        get
        {
            var index = IndexOf(key);
            return index >= 0 ? mValues[index] : default!;
        }
        set
        {
            var index = IndexOf(key);
            if (index >= 0)
            {
                mValues[index] = value;
                return;
            }
            Append(key, value);
        }
    }

    public void Add(string key, T value) => this[key] = value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetValue(string key, out T value)
    {
        var index = IndexOf(key);
        if (index >= 0)
        {
            value = mValues[index];
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>
    /// <see cref="TryGetValue(string, out T)"/> that tries position <paramref name="guess"/> first and
    /// moves it to where the key was found. The guess holds only when the very same text object is
    /// stored there, so any guess gives the same answer as the search.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryGetValue(string key, ref int guess, out T value)
    {
        var index = guess;
        if ((uint)index >= (uint)mSize || (object)mKeys[index] != key)
        {
            index = IndexOf(key);
            if (index < 0)
            {
                value = default!;
                return false;
            }
            guess = index;
        }
        value = mValues[index];
        return true;
    }

    /// <summary>The item write with a guess as in <see cref="TryGetValue(string, ref int, out T)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetValue(string key, T value, ref int guess)
    {
        var index = guess;
        if ((uint)index >= (uint)mSize || (object)mKeys[index] != key)
        {
            index = IndexOf(key);
            if (index < 0)
            {
                guess = mSize;
                Append(key, value);
                return;
            }
            guess = index;
        }
        mValues[index] = value;
    }

    public int IndexOf(string key)
    {
        var keys = mKeys;
        var size = mSize;
        for (var i = 0; i < size; i++)
        {
            // Names are mostly interned, so the reference test usually decides.
            var k = keys[i];
            if ((object)k == key || string.Equals(k, key)) return i;
        }
        return -1;
    }

    public int IndexOfValue(T value)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < mSize; i++)
        {
            if (comparer.Equals(mValues[i], value)) return i;
        }
        return -1;
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool ContainsValue(T value) => IndexOfValue(value) >= 0;

    public bool Remove(string key)
    {
        var index = IndexOf(key);
        if (index < 0) return false;
        mSize--;
        if (index < mSize)
        {
            mKeys[index] = mKeys[mSize];
            mValues[index] = mValues[mSize];
        }
        mKeys[mSize] = null!;
        mValues[mSize] = default!;
        return true;
    }

    public virtual void Clear()
    {
        mSize = 0;
        mKeys = OrvexUtil.KEY_EMPTY;
        mValues = VALUE_EMPTY;
    }

    public void SetCapacity(int capacity)
    {
        if (capacity == mSize) return;
        if (capacity < mSize)
            throw new ExecutionException(string.Format(CultureInfo.InvariantCulture,
                "Capacity 不能小于当前 size,  size:{0} capacity:{1}", mSize, capacity));
        Resize(capacity);
    }

    public string[] Keys => mKeys.AsSpan(0, mSize).ToArray();

    public T[] Values => mValues.AsSpan(0, mSize).ToArray();

    public virtual Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, T>> IEnumerable<KeyValuePair<string, T>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Append(string key, T value)
    {
        if (mSize == mKeys.Length) Resize(mSize == 0 ? 4 : mSize * 2);
        mKeys[mSize] = key;
        mValues[mSize] = value;
        mSize++;
    }

    private void Resize(int capacity)
    {
        var keys = new string[capacity];
        var values = new T[capacity];
        Array.Copy(mKeys, keys, mSize);
        Array.Copy(mValues, values, mSize);
        mKeys = keys;
        mValues = values;
    }

    /// <summary>
    /// Yields as many pairs as the dictionary held when it began, reading the current arrays at each
    /// step; it stops early when the storage became shorter (a Clear inside the loop).
    /// </summary>
    public struct Enumerator : IEnumerator<KeyValuePair<string, T>>
    {
        private readonly int length;
        private OrvexStringDictionary<T>? dictionary;
        private int index;
        private KeyValuePair<string, T> current;

        internal Enumerator(OrvexStringDictionary<T> dictionary)
        {
            length = dictionary.mSize;
            this.dictionary = dictionary;
            index = 0;
            current = default;
        }

        public readonly KeyValuePair<string, T> Current => current;

        readonly object IEnumerator.Current => current;

        public bool MoveNext()
        {
            var d = dictionary;
            if (d == null || index >= length || index >= d.mKeys.Length)
            {
                current = default;
                return false;
            }
            current = new KeyValuePair<string, T>(d.mKeys[index], d.mValues[index]);
            index++;
            return true;
        }

        public void Reset()
        {
            index = 0;
            current = default;
        }

        public void Dispose() => dictionary = null;
    }
}
