using System.Globalization;

namespace Orvex.Library;

/// <summary>
/// Conversion of a host value to a host number, boolean or character type under the invariant
/// culture: null gives zero (false, the character 0), numbers round to the nearest integer with ties
/// to even and fail outside the target range, texts must parse completely, and any other kind fails.
/// </summary>
public static class HostConversion
{
    private static readonly CultureInfo s_Culture = CultureInfo.InvariantCulture;

    public static sbyte ToSByte(object? value) => Convert.ToSByte(value, s_Culture);

    public static byte ToByte(object? value) => Convert.ToByte(value, s_Culture);

    public static short ToInt16(object? value) => Convert.ToInt16(value, s_Culture);

    public static ushort ToUInt16(object? value) => Convert.ToUInt16(value, s_Culture);

    public static int ToInt32(object? value) => Convert.ToInt32(value, s_Culture);

    public static uint ToUInt32(object? value) => Convert.ToUInt32(value, s_Culture);

    public static long ToInt64(object? value) => Convert.ToInt64(value, s_Culture);

    public static ulong ToUInt64(object? value) => Convert.ToUInt64(value, s_Culture);

    public static char ToChar(object? value) => Convert.ToChar(value, s_Culture);

    public static float ToSingle(object? value) => Convert.ToSingle(value, s_Culture);

    public static double ToDouble(object? value) => Convert.ToDouble(value, s_Culture);

    public static decimal ToDecimal(object? value) => Convert.ToDecimal(value, s_Culture);

    public static bool ToBoolean(object? value) => Convert.ToBoolean(value, s_Culture);
}
