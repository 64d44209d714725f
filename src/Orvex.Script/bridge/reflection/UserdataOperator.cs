/*
 * Gives each operator a small index and the member name to look up for it. UserdataType sizes its
 * per-type operator caches by OperatorCount and, on the first use of an index, passes the name
 * from GetOperatorByIndex to GetMethod. The indices, the name table and the count must therefore
 * change together.
 */
using System.Globalization;

namespace Orvex.Userdata;

/// <summary>The operator members looked up on host types, by their fixed member names.</summary>
public static class UserdataOperator
{
    public const int PlusIndex = 0;
    public const int MinusIndex = 1;
    public const int MultiplyIndex = 2;
    public const int DivideIndex = 3;
    public const int ModuloIndex = 4;
    public const int InclusiveOrIndex = 5;
    public const int CombineIndex = 6;
    public const int XORIndex = 7;
    public const int ShiIndex = 8;
    public const int ShrIndex = 9;
    public const int GreaterIndex = 10;
    public const int GreaterOrEqualIndex = 11;
    public const int LessIndex = 12;
    public const int LessOrEqualIndex = 13;
    public const int EqualIndex = 14;
    public const int GetItemIndex = 15;
    public const int SetItemIndex = 16;
    public const int OperatorCount = 17;

    public const string Plus = "op_Addition";
    public const string Minus = "op_Subtraction";
    public const string Multiply = "op_Multiply";
    public const string Divide = "op_Division";
    public const string Modulo = "op_Modulus";
    public const string InclusiveOr = "op_BitwiseOr";
    public const string Combine = "op_BitwiseAnd";
    public const string XOR = "op_ExclusiveOr";
    public const string Shi = "op_LeftShift";
    public const string Shr = "op_RightShift";
    public const string Greater = "op_GreaterThan";
    public const string GreaterOrEqual = "op_GreaterThanOrEqual";
    public const string Less = "op_LessThan";
    public const string LessOrEqual = "op_LessThanOrEqual";
    /// <summary>
    /// Equality is looked up as the Equals method, not as an op_ member like the other comparisons.
    /// </summary>
    public const string Equal = "Equals";
    public const string GetItem = "get_Item";
    public const string SetItem = "set_Item";

    /// <summary>
    /// Position is the index: entry 5 must be InclusiveOr because InclusiveOrIndex is 5. A new
    /// operator needs its constant, its entry here and a larger OperatorCount.
    /// </summary>
    private static readonly string[] s_Names =
    [
        Plus, Minus, Multiply, Divide, Modulo, InclusiveOr, Combine, XOR, Shi, Shr,
        Greater, GreaterOrEqual, Less, LessOrEqual, Equal, GetItem, SetItem,
    ];

    public static string GetOperatorByIndex(int index)
    {
        // The unsigned cast covers both bounds in one test: -1 becomes 4294967295 and raises like
        // 17 does.
        if ((uint)index < OperatorCount) return s_Names[index];
        throw new ExecutionException(string.Format(CultureInfo.InvariantCulture, "未知的运算符索引 : {0}", index));
    }
}
