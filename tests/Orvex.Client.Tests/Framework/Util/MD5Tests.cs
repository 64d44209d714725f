/*
 * Checks the MD5 class of Orvex.Util, first against fixed digests through its string, array and
 * stream entry points and the FileUtil wrappers, then against the platform's implementation. The
 * unqualified name MD5 means the Orvex.Util class here, so the platform's one is written with its
 * full namespace.
 */
using System.Text;
using Orvex.Util;

namespace Orvex.Client.Tests.Framework;

public class MD5Tests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Rfc1321Suite(string input, string digest)
    {
        Assert.Equal(digest, MD5.GetMd5String(input));
        Assert.Equal(digest, FileUtil.GetMD5FromString(input));
        // The rows are plain ASCII, so these bytes equal the UTF-8 form of the string.
        Assert.Equal(digest, MD5.GetMd5String(new MemoryStream(Encoding.ASCII.GetBytes(input))));
        Assert.Equal(digest, Convert.ToHexStringLower(FileUtil.GetMD5(input)));
    }

    [Fact]
    public void AgreesWithThePlatformAcrossBlockBoundariesAndSplitFeeds()
    {
        var rng = new Random(5);
        var data = new byte[70_000];
        rng.NextBytes(data);
        // Padding needs one marker byte and eight length bytes: 55 + 9 fills a 64-byte block
        // exactly, while 56 spills into another. 119 and 120 repeat this one block later.
        foreach (int length in new[] { 1, 55, 56, 57, 63, 64, 65, 119, 120, 127, 128, 129, 4095, 4097, 70_000 })
        {
            var slice = data.AsSpan(0, length).ToArray();
            var expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(slice));
            Assert.Equal(expected, MD5.GetMd5String(slice));

            using var md5 = new MD5();
            int offset = 0;
            while (offset < length)
            {
                // Pieces of 1 to 199 bytes, cut to what is left; the fixed seed makes a failure
                // repeatable.
                int n = Math.Min(rng.Next(1, 200), length - offset);
                md5.TransformBlock(slice, offset, n, null, 0);
                offset += n;
            }
            // The data has already been fed, so the empty final block only adds the padding and
            // completes Hash.
            md5.TransformFinalBlock([], 0, 0);
            Assert.Equal(expected, Convert.ToHexStringLower(md5.Hash!));

            // The object is reusable after a final block.
            Assert.Equal(expected, Convert.ToHexStringLower(md5.ComputeHash(slice)));
        }
    }
}
