using System.Security.Cryptography;

/// <summary>
/// Checks downloaded code against a signature shipped beside it, with a public key of the build's
/// settings: ECDSA over P-256 (raw r|s or DER signature) or RSA-PSS, both over SHA-256.
/// </summary>
public static class DetachedSignature
{
    /// <summary>True only when <paramref name="signature"/> is a valid signature of <paramref name="data"/> by the key; a bad key or signature is false.</summary>
    public static bool Verify(string? publicKeyPem, byte[] data, byte[] signature)
    {
        if (string.IsNullOrWhiteSpace(publicKeyPem) || data is null || signature is null || signature.Length == 0) return false;
        try
        {
            return TryVerifyEcdsa(publicKeyPem, data, signature, out bool valid) ? valid : VerifyRsa(publicKeyPem, data, signature);
        }
        catch (Exception)
        {
            // A damaged key can fail in many ways (an unknown curve is not even a cryptographic
            // error); none of them may let code through or take the caller down.
            return false;
        }
    }

    // False when the text holds no elliptic-curve key; a key on another curve verifies nothing.
    private static bool TryVerifyEcdsa(string pem, byte[] data, byte[] signature, out bool valid)
    {
        valid = false;
        using var ecdsa = ECDsa.Create();
        try
        {
            ecdsa.ImportFromPem(pem);
        }
        catch (Exception)
        {
            return false;
        }
        if (ecdsa.KeySize != 256) return true;
        valid = ecdsa.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
            || ecdsa.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        return true;
    }

    private static bool VerifyRsa(string pem, byte[] data, byte[] signature)
    {
        using var rsa = RSA.Create();
        rsa.ImportFromPem(pem);
        return rsa.VerifyData(data, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pss);
    }
}
