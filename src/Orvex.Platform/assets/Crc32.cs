/*
 * Computes the checksum a byte at a time from a table built once, over a span, a file read in
 * blocks, or data arriving in pieces.
 */
namespace Platform.Assets;

/// <summary>The CRC-32 of zip and PNG (polynomial 0xEDB88320).</summary>
public static class Crc32
{
    private static readonly uint[] s_Table = Build();

    private static uint[] Build()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Inverting on entry undoes the inversion on exit, so calls chain: start with 0 and pass each
    /// result on. Empty data returns the checksum unchanged.
    /// </summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        uint c = ~crc;
        foreach (var b in data) c = s_Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    public static uint Of(ReadOnlySpan<byte> data) => Append(0, data);

    public static uint OfFile(string path)
    {
        using var stream = File.OpenRead(path);
        var buffer = new byte[81920];
        uint crc = 0;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) crc = Append(crc, buffer.AsSpan(0, n));
        return crc;
    }
}
