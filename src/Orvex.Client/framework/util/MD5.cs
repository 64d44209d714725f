using System.Security.Cryptography;
using System.Text;
using Orvex.Library;

namespace Orvex.Util;

/// <summary>
/// The framework's MD5 digest (RFC 1321). The computation is the script engine's own
/// <see cref="OrvexMD5"/>, so the host and the scripts produce their digest texts from one
/// implementation whatever the platform's crypto library offers. Incremental use follows
/// <see cref="HashAlgorithm"/>.
/// </summary>
public sealed class MD5 : HashAlgorithm
{
    private readonly OrvexMD5 m_Core = new();

    public MD5()
    {
        HashSizeValue = 128;
    }

    public override void Initialize() => m_Core.Initialize();

    public override bool CanReuseTransform => true;
    public override bool CanTransformMultipleBlocks => true;
    public override int InputBlockSize => 1;
    public override int OutputBlockSize => 1;

    /// <summary>The digest text of the text's UTF-8 bytes.</summary>
    public static string GetMd5String(string text) => GetMd5String(Encoding.UTF8.GetBytes(text));

    public static string GetMd5String(byte[] bytes)
    {
        Span<byte> digest = stackalloc byte[16];
        Digest(bytes, digest);
        return Convert.ToHexStringLower(digest);
    }

    public static string GetMd5String(Stream stream)
    {
        using var md5 = new MD5();
        return Convert.ToHexStringLower(md5.ComputeHash(stream));
    }

    /// <summary>One-shot digest of a byte range.</summary>
    public static void Digest(ReadOnlySpan<byte> data, Span<byte> digest)
    {
        using var md5 = new OrvexMD5();
        md5.TryComputeHash(data, digest, out _);
    }

    protected override void HashCore(byte[] array, int ibStart, int cbSize) =>
        m_Core.TransformBlock(array, ibStart, cbSize, null, 0);

    protected override byte[] HashFinal()
    {
        // Finishing resets the core, so the object serves the next digest at once.
        m_Core.TransformFinalBlock([], 0, 0);
        return m_Core.Hash!;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            m_Core.Dispose();
        base.Dispose(disposing);
    }
}
