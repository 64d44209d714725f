/*
 * Checks OrvexMD5 against fixed digests and against the platform's MD5. The static helpers are
 * compared for text, byte arrays and streams, and an instance is driven both in one call and block
 * by block. Block-wise use has an order: TransformBlock any number of times, then
 * TransformFinalBlock, and only then may Hash be read.
 */
using System.Text;
using Orvex.Library;

namespace Orvex.Tests.Library;

public class Md5Tests
{
    /// <summary>
    /// The text overload must hash the UTF-8 bytes, since all three calls share one expected
    /// digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Rfc1321Suite(string text, string digest)
    {
        Assert.Equal(digest, OrvexMD5.GetMd5String(text));
        Assert.Equal(digest, OrvexMD5.GetMd5String(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(digest, OrvexMD5.GetMd5String(new MemoryStream(Encoding.UTF8.GetBytes(text))));
    }

    [Fact]
    public void AgreesWithThePlatformAcrossBlockBoundaries()
    {
        // Lengths 0 to 300 cross the 64-byte block ends at 64, 128, 192 and 256, and the padding
        // limit at 56 bytes within a block.
        var data = new byte[300];
        // The fixed seed makes a failing length repeatable.
        new Random(5).NextBytes(data);
        using var md5 = new OrvexMD5();
        for (var length = 0; length <= data.Length; length++)
        {
            var expected = System.Security.Cryptography.MD5.HashData(data.AsSpan(0, length));
            Assert.Equal(expected, md5.ComputeHash(data, 0, length));
            // Block-wise in uneven pieces through one reused instance.
            var offset = 0;
            var output = new byte[length];
            // Stops with 1 to 7 bytes left, or 0 for empty input, so the final call finishes a
            // partial piece. Length 64 takes nine pieces and leaves 1 byte.
            while (length - offset > 7)
            {
                offset += md5.TransformBlock(data, offset, 7, output, offset);
            }
            md5.TransformFinalBlock(data, offset, length - offset);
            // The same instance goes on to the next length, so finishing a hash must leave no
            // state behind.
            Assert.Equal(expected, md5.Hash);
        }
    }

    [Fact]
    public void StreamsHashFromTheirPositionAndRangesAreChecked()
    {
        var stream = new MemoryStream(Encoding.UTF8.GetBytes("xxabc"));
        // Skips xx, so the digest is that of abc; the range overload below reaches the same bytes
        // with offset 2 and count 3.
        stream.Position = 2;
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", OrvexMD5.GetMd5String(stream));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", OrvexMD5.GetMd5String(Encoding.UTF8.GetBytes("xxabc"), 2, 3));
        // Offset 1 plus count 4 ends at 5, past the 4 bytes.
        Assert.ThrowsAny<ArgumentException>(() => OrvexMD5.GetMd5Bytes(new byte[4], 1, 4));
        Assert.Equal("0aff", OrvexMD5.HashToString([0x0A, 0xFF]));
        using var md5 = new OrvexMD5();
        Assert.Equal(128, md5.HashSize);
        md5.TransformBlock(new byte[3], 0, 3, null, 0);
        // Data has been fed but not finalised, so there is no hash to read yet.
        Assert.ThrowsAny<Exception>(() => md5.Hash);
        Assert.Throws<ArgumentNullException>("inputBuffer", () => md5.TransformBlock(null!, 0, 1, null, 0));
    }
}
