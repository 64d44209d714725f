/*
 * Checks how extra code modules are loaded from content bundles and how their detached signatures
 * are verified. Each test publishes a bundle with a list of module names, the modules and their
 * signature assets, then starts the scripts through HostStage. The "hotdownload" list belongs to
 * Start and the "hotupdate" list to Enter, and each is read once per process. Modules are
 * generated in memory and signed with a fresh key, so a test can also produce forged or unsigned
 * ones. The last tests call DetachedSignature.Verify directly with many kinds of keys and
 * signatures.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using System.Text;

namespace Orvex.Client.Tests.Host;

/// <summary>Extra code modules of the content: loaded once per process, and only with a valid signature.</summary>
[Collection("Statics")]
public sealed class CodeModuleTests : IDisposable
{
    private readonly HostStage m_Stage = new();
    private readonly ECDsa m_Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>
    /// The two flags mark a list as already read and last as long as the process. Without clearing
    /// them, a test that runs after another would skip its own list.
    /// </summary>
    public CodeModuleTests()
    {
        HostStage.Scripts.IsLoadHotDownload = false;
        HostStage.Scripts.IsLoadHotUpdate = false;
    }

    public void Dispose()
    {
        m_Key.Dispose();
        m_Stage.Dispose();
    }

    // A module holding one public type "<name>.Greeter".
    private static byte[] Module(string name)
    {
        // PersistedAssemblyBuilder can save the assembly to a stream; the bytes are needed because
        // they are what gets published and signed.
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        assembly.DefineDynamicModule(name).DefineType(name + ".Greeter", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// A loaded module stays in the process, so a fixed name could be found because of an earlier
    /// test. Eight digits of a new GUID keep the names apart.
    /// </summary>
    private static string Unique(string name) => name + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Writes "list.json" as a JSON array of the names, then each module under its name and its
    /// signature under the name plus ".sig". A null signature writes no ".sig" asset, which makes
    /// the module unsigned.
    /// </summary>
    private void Publish(string bundle, params (string Name, byte[] Bytes, byte[]? Signature)[] modules)
    {
        m_Stage.Asset(bundle, "list.json", Encoding.UTF8.GetBytes("[" + string.Join(",", modules.Select(m => "\"" + m.Name + "\"")) + "]"));
        foreach (var (name, bytes, signature) in modules)
        {
            m_Stage.Asset(bundle, name, bytes);
            if (signature is not null) m_Stage.Asset(bundle, name + ".sig", signature);
        }
    }

    /// <summary>
    /// Asks from the script side whether the module's Greeter type can be imported, so the scripts
    /// must have been started first.
    /// </summary>
    private bool Found(string name) => !m_Stage.Run("return importType(\"" + name + ".Greeter\")").IsNull;

    [Fact]
    public void WithoutAKeyNoExtraCodeIsLoaded()
    {
        // The module carries a proper signature, but this test sets no CodeModuleKey. Nothing is
        // loaded then, and this is not reported as an error.
        var name = Unique("Unkeyed");
        var bytes = Module(name);
        Publish("hotdownload", (name + ".dll", bytes, m_Key.SignData(bytes, HashAlgorithmName.SHA256)));
        m_Stage.Start();
        Assert.False(Found(name));
        Assert.Empty(m_Stage.Errors);
    }

    [Fact]
    public void OnlySignedModulesLoadAndEachListOnlyOncePerProcess()
    {
        // The public key must be set before Start, which reads the first list.
        ScriptManager.CodeModuleKey = m_Key.ExportSubjectPublicKeyInfoPem();
        string good = Unique("Good"), forged = Unique("Forged"), unsigned = Unique("Unsigned");
        byte[] goodBytes = Module(good), forgedBytes = Module(forged);
        // The forged module comes with a genuine signature by the right key, but one made over the
        // bytes of the good module. This shows that the signature is checked against the module's
        // own content.
        Publish("hotdownload",
            (good + ".dll", goodBytes, m_Key.SignData(goodBytes, HashAlgorithmName.SHA256)),
            (forged + ".dll", forgedBytes, m_Key.SignData(goodBytes, HashAlgorithmName.SHA256)),
            (unsigned + ".dll", Module(unsigned), null));
        string later = Unique("Later");
        var laterBytes = Module(later);
        // This signature is in DER form, while the ones above use the default fixed-length form;
        // both must be accepted.
        Publish("hotupdate", (later + ".dll", laterBytes, m_Key.SignData(laterBytes, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence)));

        m_Stage.Script("Enter.orv", "function Enter() { }");
        m_Stage.Start();
        Assert.True(Found(good));
        Assert.False(Found(forged));
        Assert.False(Found(unsigned));
        // One bad module does not stop the others: the good one is loaded, and each refused one
        // leaves one error, in the order of the list.
        Assert.Equal(["代码模块签名无效, 不加载 : hotdownload/" + forged + ".dll", "代码模块签名无效, 不加载 : hotdownload/" + unsigned + ".dll"], m_Stage.Errors);
        // Start alone does not read the "hotupdate" list; its module appears after Enter.
        Assert.False(Found(later));
        HostStage.Scripts.Enter();
        Assert.True(Found(later));

        // A restart and a second enter leave the loaded modules alone and read no list again.
        File.Delete(Path.Combine(m_Stage.Content, "bundles", "hotdownload", "list.json"));
        File.Delete(Path.Combine(m_Stage.Content, "bundles", "hotupdate", "list.json"));
        HostStage.Scripts.Shutdown();
        m_Stage.Start(restart: true);
        HostStage.Scripts.Enter();
        Assert.True(Found(good));
        // Still the two errors from the first start, so the refused modules were not tried again.
        // With both list files deleted, another read would have failed.
        Assert.Equal(2, m_Stage.Errors.Length);
    }

    [Fact]
    public void AMissingListFailsTheStartAndIsNotTriedAgain()
    {
        ScriptManager.CodeModuleKey = m_Key.ExportSubjectPublicKeyInfoPem();
        // Nothing was published, so the list is missing. The flag is set although the read failed,
        // and the second Start therefore skips the list and succeeds.
        Assert.Throws<FileNotFoundException>(() => m_Stage.Start());
        Assert.True(HostStage.Scripts.IsLoadHotDownload);
        m_Stage.Start();
        Assert.True(HostStage.Scripts.Started);
    }

    /// <summary>
    /// Holds only names and expected results; the test builds keys and signatures itself, since
    /// they are new in each run.
    /// </summary>
    public static TheoryData<string, bool> Signatures => new()
    {
        { "ecdsa", true },
        { "ecdsa-der", true },
        { "rsa-pss", true },
        { "rsa-pkcs1", false },
        { "tampered", false },
        { "other-key", false },
        { "p384", false },
        { "no-key", false },
        { "empty-signature", false },
    };

    [Theory]
    [MemberData(nameof(Signatures))]
    public void SignaturesAreCheckedWithThePublicKey(string kind, bool valid)
    {
        var data = "module bytes"u8.ToArray();
        using var rsa = RSA.Create(2048);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var sha = HashAlgorithmName.SHA256;
        // "rsa-pkcs1" and "p384" are sound signatures under the matching key, refused because of
        // their padding and curve. "tampered" is signed over other bytes, and "other-key" is
        // checked with a key that did not sign. The default arm serves "empty-signature".
        var (key, signature) = kind switch
        {
            "ecdsa" => (m_Key.ExportSubjectPublicKeyInfoPem(), m_Key.SignData(data, sha)),
            "ecdsa-der" => (m_Key.ExportSubjectPublicKeyInfoPem(), m_Key.SignData(data, sha, DSASignatureFormat.Rfc3279DerSequence)),
            "rsa-pss" => (rsa.ExportSubjectPublicKeyInfoPem(), rsa.SignData(data, sha, RSASignaturePadding.Pss)),
            "rsa-pkcs1" => (rsa.ExportSubjectPublicKeyInfoPem(), rsa.SignData(data, sha, RSASignaturePadding.Pkcs1)),
            "tampered" => (m_Key.ExportSubjectPublicKeyInfoPem(), m_Key.SignData("other bytes"u8.ToArray(), sha)),
            "other-key" => (other.ExportSubjectPublicKeyInfoPem(), m_Key.SignData(data, sha)),
            "p384" => (p384.ExportSubjectPublicKeyInfoPem(), p384.SignData(data, sha)),
            "no-key" => ("not a key", m_Key.SignData(data, sha)),
            _ => (m_Key.ExportSubjectPublicKeyInfoPem(), Array.Empty<byte>()),
        };
        Assert.Equal(valid, DetachedSignature.Verify(key, data, signature));
    }

    [Fact]
    public void RandomSignaturesKeysAndListsAreRefusedWithoutCrashing()
    {
        // A fixed seed repeats the same data and signature bytes in each run, though the key is
        // new every time.
        var random = new Random(2201);
        var pem = m_Key.ExportSubjectPublicKeyInfoPem();
        for (int i = 0; i < 300; i++)
        {
            // Lengths start at 0, so empty data and empty signatures can come up too.
            var data = new byte[random.Next(0, 200)];
            random.NextBytes(data);
            var signature = new byte[random.Next(0, 130)];
            random.NextBytes(signature);
            Assert.False(DetachedSignature.Verify(pem, data, signature));
            // A key text broken somewhere: still only a refusal.
            var broken = pem.ToCharArray();
            // Puts a printable ASCII character at a random place. It may happen to be the one
            // already there, which does no harm, since the random signature has to be refused
            // anyway.
            broken[random.Next(broken.Length)] = (char)random.Next(32, 127);
            Assert.False(DetachedSignature.Verify(new string(broken), data, signature));
        }

        // A list that is no JSON array of names fails the start with the reader's error.
        ScriptManager.CodeModuleKey = pem;
        var garbage = new byte[64];
        random.NextBytes(garbage);
        m_Stage.Asset("hotdownload", "list.json", garbage);
        // ThrowsAny accepts derived exception types as well; what matters is that the start fails
        // and does not treat the garbage as an empty list.
        Assert.ThrowsAny<Exception>(() => m_Stage.Start());
    }
}
