/*
 * Offers fields, properties, an event, an indexer, operators and methods with optional, ref, out
 * and params arguments, so scripts can exercise each kind of call. Results are simple enough to
 * predict from the arguments, and the overloads of Describe name the one that ran. Members that
 * are obsolete, marked UnGenerateOrvex or lack a public getter read as null through the wrapper.
 */
using System.Globalization;

namespace Orvex.Bindings.Tests.Samples;

/// <summary>A host class with one member of each shape the bridge calls, for running scripts both ways.</summary>
public class Gadget : ICountable
{
    public const string Kind = "gadget";
    /// <summary>
    /// Counts constructed gadgets across the whole process, including those of GadgetChild, so its
    /// value depends on what ran before.
    /// </summary>
    public static int Made;

    public int Count;

    /// <summary>
    /// Explicit, because the class already has a public field named Count.
    /// </summary>
    int ICountable.Count => Count;
    public string Label = "g";
    public readonly int Fixed = 7;

    public Gadget() => Made++;

    /// <summary>
    /// Chains to the parameterless constructor, so Made rises once and not twice.
    /// </summary>
    public Gadget(int count) : this() => Count = count;

    public double Scale { get; set; } = 1;
    public int Doubled => Count * 2;
    /// <summary>
    /// Scripts can write it, but reading gives null since the getter is private.
    /// </summary>
    public string Secret { private get; set; } = "";

    public event Action<int>? Changed;

    public double Add(double a, double b) => a + b;
    public int AddInt(int a, int b) => a + b;
    public long AddLong(long a, long b) => a + b;
    public float Half(float value) => value / 2;
    public bool Flip(bool value) => !value;
    public uint Unsigned(uint value) => value;
    public byte Low(byte value) => value;
    public string Join(string text, int times = 2, string separator = "-") => string.Join(separator, Enumerable.Repeat(text, times));
    public string Describe(object? value) => "object " + (value ?? "null");
    public string Describe(int value) => "int " + value.ToString(CultureInfo.InvariantCulture);
    public string Pick(DayOfWeek day) => day.ToString();
    /// <summary>
    /// The half is set whatever the result: 11 gives 5 and false, because the division drops the
    /// remainder and 11 is odd.
    /// </summary>
    public bool TryHalf(int value, out int half)
    {
        half = value / 2;
        return value % 2 == 0;
    }
    /// <summary>
    /// Both arguments are read and written: "x-" and -3 become "x--3" and 3. The text is extended
    /// before the sign changes.
    /// </summary>
    public void Swap(ref string left, ref int right)
    {
        left += right.ToString(CultureInfo.InvariantCulture);
        right = -right;
    }
    public int Sum(params int[] values) => values.Sum();
    public string Tag(Gadget? other) => other == null ? "none" : "gadget " + other.Count.ToString(CultureInfo.InvariantCulture);
    public int Raise(int value)
    {
        Changed?.Invoke(value);
        return value;
    }
    public string Fail() => throw new InvalidOperationException("gadget broke");
    public virtual string Who() => "gadget";

    public static Gadget Make(int count) => new(count);
    public static int Twice(int value) => value * 2;

    public int this[int index] => Count + index;

    /// <summary>
    /// Builds a new gadget, so Made rises and both operands stay as they are.
    /// </summary>
    public static Gadget operator +(Gadget a, Gadget b) => new(a.Count + b.Count);
    public static bool operator <(Gadget a, Gadget b) => a.Count < b.Count;
    public static bool operator >(Gadget a, Gadget b) => a.Count > b.Count;

    [Obsolete("gone")]
    public int Old() => 0;

    [UnGenerateOrvex]
    public int Hidden() => 0;

    [UnGenerateOrvex]
    public int HiddenField;

    public override string ToString() => "Gadget(" + Count.ToString(CultureInfo.InvariantCulture) + ")";
}
