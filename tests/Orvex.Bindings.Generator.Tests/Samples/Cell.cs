namespace Orvex.Bindings.Tests.Samples;

/// <summary>A structure with public fields: assignments from scripts reach the boxed value the script holds.</summary>
public struct Cell
{
    public int X;
    public string? Tag;
    public static int Count;

    public readonly int Sum(int other) => X + other;

    // Runs on an unboxed copy: the script's value keeps its X.
    public void Reset() => X = 0;
}
