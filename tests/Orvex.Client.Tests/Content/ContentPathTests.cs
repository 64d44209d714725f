/*
 * Checks the path rules of ContentPathUtil, first with chosen examples and then with random
 * strings. IsSafeRelativePath judges the text alone, TryGetFullPath also joins it to a folder, and
 * the two must agree.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Resource;

namespace Orvex.Client.Tests.Content;

public sealed class ContentPathTests
{
    /// <summary>
    /// Dots count only as a whole segment: a..b/c. passes while ui/.. fails. A colon, a backslash
    /// or a control character is refused wherever it stands.
    /// </summary>
    [Theory]
    [InlineData("ui.bundle", true)]
    [InlineData("ui/main.bundle", true)]
    [InlineData("ui/main.bundle_20480_0123456789abcdef0123456789abcdef", true)]
    [InlineData("a..b/c.", true)]
    [InlineData("", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../x", false)]
    [InlineData("ui/../../x", false)]
    [InlineData("ui/..", false)]
    [InlineData("./x", false)]
    [InlineData("ui\\main", false)]
    [InlineData("C:x", false)]
    [InlineData("c:/x", false)]
    [InlineData("a:b", false)]
    [InlineData("a\nb", false)]
    [InlineData("a\0b", false)]
    public void RelativePaths(string path, bool safe)
    {
        Assert.Equal(safe, ContentPathUtil.IsSafeRelativePath(path));
        using var folder = new TempFolder();
        Assert.Equal(safe, ContentPathUtil.TryGetFullPath(folder.Path + "/", path, out var full));
        if (safe) Assert.StartsWith(folder.Path + "/", full);
    }

    /// <summary>
    /// A segment is stricter than a path: a/b is refused for its slash, and null is refused without
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("p1", true)]
    [InlineData("patch-2.b", true)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void PatchNames(string? name, bool safe) => Assert.Equal(safe, ContentPathUtil.IsSafeSegment(name));

    [Fact]
    public void NoAcceptedPathLeavesItsFolder()
    {
        var random = new Random(25);
        const string alphabet = "ab./\\:.._-\u0001 ";
        using var folder = new TempFolder();
        // The closing slash stops a sibling folder from matching: /tmp/ab starts with /tmp/a but
        // not with /tmp/a/.
        var root = Path.GetFullPath(folder.Path) + "/";
        for (int round = 0; round < 20_000; round++)
        {
            var chars = new char[random.Next(0, 12)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
            var path = new string(chars);
            if (!ContentPathUtil.TryGetFullPath(folder.Path, path, out var full)) continue;
            // The length check rejects a result that is the folder itself.
            Assert.True(full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length, path);
            // GetFullPath changes nothing, so no dot segments are left in the result.
            Assert.Equal(full, Path.GetFullPath(full));
        }
    }
}
