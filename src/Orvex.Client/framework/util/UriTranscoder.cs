/*
 * Turns text or raw bytes into printable ASCII and back, in two escape styles that differ only in
 * the constants handed to Encode and Decode. The string forms convert text to bytes, run the
 * shared routine and read the result as a string; the byte forms call the routine directly. Encode
 * asks IsPrintable and the forbidden list which bytes to escape, and Decode reverses each escape
 * through Hex2Byte.
 */
using System.Text;

namespace Orvex.Util;

/// <summary>
/// URL encoding ("%" hex, "+" for a space) and a quoted-printable style ("=" hex, "_" for a space)
/// over one shared pair of routines. Logs nothing: callers decide what a failure means.
/// </summary>
public static class UriTranscoder
{
    public static readonly Encoding DefaultEncoding = new UTF8Encoding(false);
    public static readonly byte[] ucHexChars = "0123456789ABCDEF"u8.ToArray();
    public static readonly byte[] lcHexChars = "0123456789abcdef"u8.ToArray();

    public const byte urlEscapeChar = (byte)'%';
    public const byte urlSpace = (byte)'+';
    /// <summary>
    /// Must hold the style's own escape and space bytes: a literal "+" left bare would decode as a
    /// space, and a bare "%" could swallow the two characters after it.
    /// </summary>
    public static readonly byte[] urlForbidden = "@&;:<>=?\"'/\\!#%+$,{}|^[]`"u8.ToArray();

    public const byte qpEscapeChar = (byte)'=';
    public const byte qpSpace = (byte)'_';
    public static readonly byte[] qpForbidden = "&;=?\"'%+_"u8.ToArray();

    public static string URLEncode(string text) => URLEncode(text, Encoding.UTF8);

    /// <summary>
    /// The encoding only shapes the bytes to be escaped; what Encode returns here is ASCII, so
    /// UTF-8 can read it whichever encoding was passed. In UTF-8, "é" becomes "%c3%a9".
    /// </summary>
    public static string URLEncode(string text, Encoding encoding) =>
        DefaultEncoding.GetString(Encode(encoding.GetBytes(text), urlEscapeChar, urlSpace, urlForbidden, false));

    public static string URLDecode(string text) => URLDecode(text, Encoding.UTF8);

    /// <summary>
    /// Pass the encoding the text was encoded with, since it reads the bytes that the escapes
    /// produce.
    /// </summary>
    public static string URLDecode(string text, Encoding encoding) =>
        encoding.GetString(Decode(DefaultEncoding.GetBytes(text), urlEscapeChar, urlSpace));

    public static string QPEncode(string text) => QPEncode(text, Encoding.UTF8);

    /// <summary>
    /// The last argument selects upper-case digits, so "=" becomes "=3D".
    /// </summary>
    public static string QPEncode(string text, Encoding encoding) =>
        DefaultEncoding.GetString(Encode(encoding.GetBytes(text), qpEscapeChar, qpSpace, qpForbidden, true));

    public static string QPDecode(string text) => QPDecode(text, Encoding.UTF8);

    public static string QPDecode(string text, Encoding encoding) =>
        encoding.GetString(Decode(DefaultEncoding.GetBytes(text), qpEscapeChar, qpSpace));

    public static byte[] URLEncode(byte[] bytes) => Encode(bytes, urlEscapeChar, urlSpace, urlForbidden, false);

    public static byte[] URLDecode(byte[] bytes) => Decode(bytes, urlEscapeChar, urlSpace);

    public static byte[] QPEncode(byte[] bytes) => Encode(bytes, qpEscapeChar, qpSpace, qpForbidden, true);

    public static byte[] QPDecode(byte[] bytes) => Decode(bytes, qpEscapeChar, qpSpace);

    public static bool SevenBitClean(string text) => SevenBitClean(text, Encoding.UTF8);

    public static bool SevenBitClean(string text, Encoding encoding) => SevenBitClean(encoding.GetBytes(text));

    /// <summary>
    /// Stops at the first byte outside 32 to 126, so tabs, line breaks and 127 give false; an empty
    /// array gives true.
    /// </summary>
    public static bool SevenBitClean(byte[] bytes)
    {
        foreach (var b in bytes)
            if (!IsPrintable(b))
                return false;
        return true;
    }

    private static bool IsPrintable(byte b) => b >= 32 && b <= 126;

    public static byte[] Encode(byte[] input, byte escapeChar, byte space, byte[] forbidden, bool uppercase)
    {
        var hex = uppercase ? ucHexChars : lcHexChars;
        // Only a starting capacity: an escaped byte takes three places, so the stream may still
        // grow.
        using var output = new MemoryStream(input.Length * 2);
        foreach (var b in input)
        {
            // Tested before the printable check, because 32 is itself printable and would
            // otherwise be written bare.
            if (b == 32)
            {
                output.WriteByte(space);
            }
            else if (!IsPrintable(b) || ByteArrayContains(forbidden, b))
            {
                output.WriteByte(escapeChar);
                output.Write(Byte2Hex(b, hex));
            }
            else
            {
                output.WriteByte(b);
            }
        }
        return output.ToArray();
    }

    public static byte[] Decode(byte[] input, byte escapeChar, byte space)
    {
        using var output = new MemoryStream(input.Length);
        for (int i = 0; i < input.Length; i++)
        {
            var b = input[i];
            if (b == space)
            {
                output.WriteByte(32);
            }
            else if (b == escapeChar && i + 2 < input.Length)
            {
                // Both digits must lie inside the array, so a cut-off "%4" at the end is copied as
                // it stands, while "%zz" becomes a single "?".
                output.WriteByte(Hex2Byte(input, i + 1));
                // Steps over the two digits; the loop's own increment passes the escape byte.
                i += 2;
            }
            else
            {
                output.WriteByte(b);
            }
        }
        return output.ToArray();
    }

    public static byte[] Byte2Hex(byte b, byte[] hexChars) => [hexChars[b >> 4], hexChars[b & 15]];

    /// <summary>The byte of two hex digits (either case), or "?" when either is not a digit.</summary>
    public static byte Hex2Byte(byte[] bytes, int offset)
    {
        // The caller must ensure that offset + 1 is inside the array. For "2f", high is 2 and low
        // is 15, giving 47, which is "/".
        int high = HexValue(bytes[offset]);
        int low = HexValue(bytes[offset + 1]);
        return high < 0 || low < 0 ? (byte)'?' : (byte)(high << 4 | low);
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    public static bool ByteArrayContains(byte[] array, byte b) => Array.IndexOf(array, b) >= 0;
}
