/*
 * Feeds randomly damaged bundles, manifests and templates to the loaders and checks that damage
 * shows only in the agreed ways: LoadFromMemory returns null and the parsers throw
 * InvalidDataException. Mutate does the damage, and Refused swallows that one exception, so any
 * other type escapes and fails the test. The random seeds are fixed, which makes a failing round
 * repeatable. A separate theory pins the limit on template nesting.
 */
using System.Text;
using Platform;
using Platform.Assets;

namespace Orvex.Platform.Tests.Assets;

/// <summary>Damaged bundles, manifests and templates fail cleanly: no other exception, no runaway allocation.</summary>
public sealed class BundleFuzzTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Registered so that damaged field values reach a real component instead of being skipped with
    /// an unknown type.
    /// </summary>
    public BundleFuzzTests() => ComponentTypes.Register<TemplateProbe>();

    public void Dispose()
    {
        Bundle.UnloadAllBundles(true);
        m_Host.Dispose();
    }

    private static byte[] Mutate(Random random, byte[] original)
    {
        // Works on a copy because the same original feeds every round. It must not be empty, as
        // the overwrite case indexes into it.
        var data = (byte[])original.Clone();
        switch (random.Next(4))
        {
            case 0:
                // Next excludes its upper bound, so at least the last byte is cut, and a result of
                // 0 leaves an empty array.
                return data[..random.Next(data.Length)];
            case 1:
                // Overwrites one to seven bytes. A byte may get its old value back, so a round can
                // leave the data intact and callers must accept success too.
                for (int n = random.Next(1, 8); n > 0; n--) data[random.Next(data.Length)] = (byte)random.Next(256);
                return data;
            case 2:
                int at = random.Next(data.Length);
                return [.. data[..at], .. Enumerable.Range(0, random.Next(1, 16)).Select(_ => (byte)random.Next(256)), .. data[at..]];
            default:
                // Digits are where sizes, counts and offsets live in text; bump one.
                var digits = Enumerable.Range(0, data.Length).Where(i => data[i] is >= (byte)'0' and <= (byte)'9').ToArray();
                if (digits.Length > 0) data[digits[random.Next(digits.Length)]] = (byte)('0' + random.Next(10));
                return data;
        }
    }

    [Fact]
    public void DamagedArchivesOpenOrFailButNeverThrow()
    {
        var random = new Random(2024);
        var original = BundleFixture.Ui().ToArray();
        for (int round = 0; round < 400; round++)
        {
            var bundle = Bundle.LoadFromMemory(Mutate(random, original));
            if (bundle is null) continue;
            foreach (var name in bundle.GetAllAssetNames())
            {
                var asset = bundle.LoadAsset(name);
                if (asset is SceneObject template) PlatformObject.Instantiate(template);
            }
            // Frees the bundle's name. Left open, it would make the next round's bundle of that
            // name be refused before its damage was tried.
            bundle.Unload(true);
        }
    }

    [Fact]
    public void DamagedJsonIsRefusedWithInvalidData()
    {
        var random = new Random(7);
        var manifest = BundleFixture.Ui().Manifest.Write();
        var template = Encoding.UTF8.GetBytes(BundleFixture.Template);
        var content = new ContentManifest(new Dictionary<string, string[]> { ["a.bundle"] = ["b.bundle"] }).Write();
        for (int round = 0; round < 600; round++)
        {
            Refused(() => BundleManifest.Read(Mutate(random, manifest)));
            Refused(() => ContentManifest.Read(Mutate(random, content)));
            // Kept in a variable because the parser and the bundle below must see the same damage;
            // a second Mutate call would give different bytes.
            var damaged = Mutate(random, template);
            Refused(() => TemplateReader.Parse(damaged));
            // Whatever parses is built: bad values are left out, never thrown.
            var writer = new BundleWriter("t.bundle");
            writer.Add(new BundleAssetInfo { Name = "t.prefab", Kind = AssetKinds.Template, File = "t.prefab" }, damaged);
            // Only the template inside is damaged, the archive around it is whole, so opening must
            // succeed.
            var bundle = Bundle.LoadFromMemory(writer.ToArray())!;
            if (bundle.LoadAsset<SceneObject>("t") is { } built) PlatformObject.Instantiate(built);
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// The JSON nests depth objects around an innermost "{}", so MaxDepth - 1 makes exactly
    /// MaxDepth levels, the deepest accepted. The 100,000 case shows that refusal comes before the
    /// stack runs out, which would end the process instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(TemplateReader.MaxDepth - 1, true)]
    [InlineData(TemplateReader.MaxDepth, false)]
    [InlineData(100_000, false)]
    public void TemplateDepthIsBounded(int depth, bool accepted)
    {
        var json = new StringBuilder();
        for (int i = 0; i < depth; i++) json.Append("{\"name\":\"n\",\"children\":[");
        json.Append("{}");
        for (int i = 0; i < depth; i++) json.Append("]}");
        var parse = () => TemplateReader.Parse(Encoding.UTF8.GetBytes(json.ToString()));
        if (accepted) Assert.Equal(depth + 1, parse().ObjectCount);
        else Assert.Throws<InvalidDataException>(parse);
    }

    private static void Refused(Action read)
    {
        try
        {
            read();
        }
        catch (InvalidDataException)
        {
        }
    }
}
