/*
 * Checks that the skeleton and atlas readers answer faulty input with InvalidDataException. The
 * table tests pair a fault with a fragment of its message, while the mutation tests damage the
 * sample files at random and count how many copies are read and how many refused. The data asset
 * keeps a different contract, tested on its own: it returns null and logs the reason instead of
 * throwing.
 */
using Platform;
using Platform.Rendering;
using Platform.Skeletal;

namespace Orvex.Platform.Tests.Skeletal;

public sealed class SkeletonFormatTests
{
    /// <summary>
    /// The callback supplies a blank texture in place of an image file. "box" is the one region,
    /// which is why a skeleton asking for "nope" is refused.
    /// </summary>
    private static SkeletonAtlas Atlas() => SkeletonAtlas.Parse(
        """{ "pages": [ { "image": "a.png", "regions": { "box": { "x": 0, "y": 0, "width": 8, "height": 8 } } } ] }""",
        _ => new Texture2D(16, 16));

    /// <summary>
    /// The bone cases fix the order rule: a parent comes before its children, and a second bone
    /// without a parent is refused. In the bounding box case, three numbers fall short of the six
    /// that three pairs need.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [] }""", "at least one bone")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b", "parent": "c" } ] }""", "not listed before it")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b" } ] }""", "names no parent")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "does not exist")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "z" } ] }""", "does not have")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "attachments": { "s": { "q": { "region": "nope" } } } }""", "no atlas has")]
    [InlineData("""{ "bones": [ { "name": "a", "x": "far" } ] }""", "must be a number")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } } }""", "not in time order")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "spin": [ { "time": 0 } ] } } } } }""", "bones key rotate")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "x": { "events": [ { "time": 0, "name": "e" } ] } } }""", "not listed under")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "attachments": { "s": { "b": { "type": "boundingbox", "vertices": [ 0, 0, 1 ] } } } }""", "three x, y pairs")]
    [InlineData("""{ "bones": [ { "name": "a" } """, "not readable JSON")]
    public void FaultsAreNamed(string json, string message)
    {
        // Assert.Throws wants exactly this type, so even a JSON syntax error has to arrive as
        // InvalidDataException.
        var e = Assert.Throws<InvalidDataException>(() => SkeletonJson.Parse(json, [Atlas()]));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// In the first case the region spans x 10 to 18 on a texture 16 wide. In the second the
    /// callback returns null, which the reader must report as a missing image.
    /// </summary>
    [Theory]
    [InlineData("""{ "pages": [ { "image": "a.png", "regions": { "r": { "x": 10, "y": 0, "width": 8, "height": 8 } } } ] }""", "outside")]
    [InlineData("""{ "pages": [ { "image": "missing.png" } ] }""", "was not found")]
    [InlineData("""{ "regions": {} }""", "no \"pages\"")]
    public void AtlasFaultsAreNamed(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            SkeletonAtlas.Parse(json, name => name == "a.png" ? new Texture2D(16, 16) : null));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AnAssetThatDoesNotReadGivesNoDataAndSaysWhy()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        App.LogMessageReceived += (m, _, k) => { if (k == LogKind.Error) errors.Add(m); };
        // "{ }" is valid JSON but has no bones, so the read fails on content.
        var asset = new SkeletonDataAsset("{ }", [Atlas()], 1f, "broken");
        Assert.Null(asset.GetSkeletonData());
        Assert.Null(asset.GetSkeletonData()); // read once, logged once
        Assert.Single(errors);
        var view = new SceneObject("v").AddComponent<SkeletonView>();
        view.DataAsset = asset;
        Assert.False(view.IsValid);
        // Nothing is asserted afterwards: the check is that a step with an unreadable asset throws
        // nothing out to the test.
        host.Step();
    }

    /// <summary>A copy of <paramref name="source"/> with a few characters replaced, dropped or added.</summary>
    private static string Mutate(string source, Random random)
    {
        // Mostly JSON punctuation and digits, so that edits often hit structure and numbers.
        const string alphabet = "{}[],:\"0123456789-.e abcxyz";
        var chars = source.ToCharArray().ToList();
        int edits = 1 + random.Next(6);
        for (int e = 0; e < edits; e++)
        {
            // Next excludes its upper bound, so the index exists as long as the list is not empty;
            // the source must be long enough to survive up to six removals. An insertion lands
            // before an existing character, never after the last.
            int at = random.Next(chars.Count);
            switch (random.Next(3))
            {
                case 0: chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                case 1: chars.RemoveAt(at); break;
                default: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
            }
        }
        return new string([.. chars]);
    }

    /// <summary>Mutated copies of the sample skeleton either read or fail with a named fault; nothing else escapes.</summary>
    [Fact]
    public void MutatedSkeletonsFailCleanly()
    {
        // The atlas is loaded undamaged, so a refusal comes from the skeleton text alone.
        var atlas = SkeletonAtlas.Load(Path.Combine(SampleContent.SkeletonFolder, "tree.atlas.json"));
        string source = File.ReadAllText(SampleContent.TreeJson);
        var random = new Random(2104);
        int read = 0, refused = 0;
        for (int round = 0; round < 400; round++)
        {
            try
            {
                var data = SkeletonJson.Parse(Mutate(source, random), [atlas], 0.01f);
                var skeleton = new Skeleton(data);
                // Reading is not enough: a copy that was accepted must also pose with each of its
                // clips, which brings out bad references the reader let through.
                foreach (var clip in data.Clips) clip.Apply(skeleton, 0.3f, true);
                skeleton.UpdateWorldTransform();
                read++;
            }
            catch (InvalidDataException)
            {
                // Only this exception counts as a refusal; another type leaves the loop and fails
                // the test.
                refused++;
            }
        }
        // Both counts must be above zero, or the edits were too mild or too harsh to exercise both
        // outcomes.
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused");
    }

    [Fact]
    public void MutatedAtlasesFailCleanly()
    {
        string source = File.ReadAllText(Path.Combine(SampleContent.SkeletonFolder, "tree.atlas.json"));
        var random = new Random(2105);
        int read = 0, refused = 0;
        for (int round = 0; round < 400; round++)
        {
            try
            {
                // A damaged image name still gets a texture, so a refusal here is not about a
                // missing image.
                var atlas = SkeletonAtlas.Parse(Mutate(source, random), _ => new Texture2D(128, 128));
                foreach (var page in atlas.Pages) Assert.NotNull(page.Material);
                read++;
            }
            catch (InvalidDataException)
            {
                refused++;
            }
        }
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused");
    }
}
