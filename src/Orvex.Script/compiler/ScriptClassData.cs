namespace Orvex.Compile;

/// <summary>One compiled class: names as string-pool indexes and its packed member entries.</summary>
public struct ScriptClassData
{
    /// <summary>String index of the class name (the empty string for an unnamed class).</summary>
    public int name;
    /// <summary>String index of the parent's name, -1 when the class names none.</summary>
    public int parent;
    /// <summary>Per member: kind in bits 0-3, function index in bits 4-31, name's string index in bits 32-63.</summary>
    public long[] functions;

    public const int KindMethod = 0;
    public const int KindAsync = 1;
    public const int KindGetter = 2;

    public static long MakeFunction(int kind, int functionIndex, int nameIndex) =>
        ((long)nameIndex << 32) | (uint)((functionIndex << 4) | (kind & 0xF));

    public static int KindOf(long entry) => (int)(entry & 0xF);

    public static int FunctionIndexOf(long entry) => (int)((entry & 0xFFFFFFFF) >> 4);

    public static int NameIndexOf(long entry) => (int)(entry >> 32);
}
