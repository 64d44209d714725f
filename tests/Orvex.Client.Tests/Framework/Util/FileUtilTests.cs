/*
 * Exercises the FileUtil helpers against real files in temporary folders: comparing, mirroring,
 * cleaning, deleting, copying, moving and replacing. Most cases build a small tree with
 * TempFolder, where "path=content" describes one file, run one or two operations, and compare the
 * resulting listing with an exact list so that leftovers show up as well as losses. The later
 * cases set symbolic links and overlapping folders in the way, to show that work stays inside the
 * named tree and that refused operations leave it as it was.
 */
namespace Orvex.Client.Tests.Framework;

public class FileUtilTests
{
    [Theory]
    [InlineData("a", "A")]
    [InlineData("abc", "Abc")]
    [InlineData("  ", "  ")]
    [InlineData(null, null)]
    public void ToOneUpper(string? text, string? expected) => Assert.Equal(expected, FileUtil.ToOneUpper(text));

    /// <summary>
    /// The first row has its only dot in a folder name, so the cut there takes the separator and
    /// the file name away too.
    /// </summary>
    [Theory]
    [InlineData("a.b/c", "a")]
    [InlineData("dir/file.txt", "dir/file")]
    [InlineData("plain", "plain")]
    public void RemoveExtensionCutsAtTheLastDotAnywhere(string path, string expected) =>
        Assert.Equal(expected, FileUtil.RemoveExtension(path));

    [Fact]
    public void CompareFileByKind()
    {
        // The contents are six bytes long, so x and y differ only in the last character: Size
        // calls them equal while Content and MD5 do not.
        using var dir = new TempFolder().With("x=hello1", "y=hello2", "z=hello1");
        Assert.True(FileUtil.CompareFile(dir["x"], dir["x"], FileUtil.CompareType.None));
        // None does not look at the bytes: x and z hold the same text and still count as
        // different, while a path compared with itself is equal.
        Assert.False(FileUtil.CompareFile(dir["x"], dir["z"], FileUtil.CompareType.None));
        Assert.True(FileUtil.CompareFile(dir["x"], dir["y"], FileUtil.CompareType.Size));
        Assert.False(FileUtil.CompareFile(dir["x"], dir["y"], FileUtil.CompareType.Content));
        Assert.False(FileUtil.CompareFile(dir["x"], dir["y"], FileUtil.CompareType.MD5));
        Assert.True(FileUtil.CompareFile(dir["x"], dir["z"], FileUtil.CompareType.Content));
        Assert.True(FileUtil.CompareFile(dir["x"], dir["z"], FileUtil.CompareType.MD5));
        Assert.False(FileUtil.CompareFile(dir["x"], dir["missing"]));

        // The download check: nothing asked, nothing read (the file need not exist).
        Assert.True(FileUtil.CompareFile(dir["missing"], "", 0L));
        Assert.True(FileUtil.CompareFile(dir["x"], FileUtil.GetMD5FromFile(dir["x"]), 6));
        // The digest is compared with regard to case, so upper-case hex of the right digest is a
        // mismatch.
        Assert.False(FileUtil.CompareFile(dir["x"], FileUtil.GetMD5FromFile(dir["x"]).ToUpperInvariant(), 6));
        // A null digest leaves the size check in force: 7 is asked for and the file has 6 bytes.
        Assert.False(FileUtil.CompareFile(dir["x"], null, 7));
    }

    [Fact]
    public void ContentComparisonCrossesBlocks()
    {
        using var dir = new TempFolder();
        // Three whole blocks and a 17-byte tail. Flipping one bit of the very last byte means that
        // a comparison which skipped the short final read would wrongly call the files equal.
        var a = new byte[FileUtil.ContentBlockSize * 3 + 17];
        new Random(1).NextBytes(a);
        var b = (byte[])a.Clone();
        b[^1] ^= 1;
        File.WriteAllBytes(dir["a"], a);
        File.WriteAllBytes(dir["b"], b);
        File.WriteAllBytes(dir["c"], a);
        Assert.False(FileUtil.CompareFile(dir["a"], dir["b"]));
        Assert.True(FileUtil.CompareFile(dir["a"], dir["c"]));
    }

    [Fact]
    public void SyncFolderMirrorsAndReportsChanges()
    {
        using var dir = new TempFolder().With("src/x=1", "src/y=2", "src/sub/s=3", "dst/y=2", "dst/z=9", "dst/old/o=0");
        // The result tells whether anything changed. Here x and sub/s are copied and z and old are
        // removed; the second run finds nothing to do and answers false.
        Assert.True(FileUtil.SyncFolder(dir["src"], dir["dst"]));
        Assert.Equal(["sub/s", "x", "y"], dir.Listing("dst"));
        Assert.False(FileUtil.SyncFolder(dir["src"], dir["dst"]));

        File.WriteAllText(dir["src/y"], "changed");
        Assert.True(FileUtil.SyncFolder(dir["src"], dir["dst"]));
        Assert.Equal("changed", File.ReadAllText(dir["dst/y"]));
    }

    [Fact]
    public void SyncFolderLowerKeepsTheCorrespondingTarget()
    {
        using var dir = new TempFolder().With("src/A.TXT=same", "dst/a.txt=same");
        var before = File.GetLastWriteTimeUtc(dir["dst/a.txt"]);
        // A.TXT is matched with a.txt through its lower-case name, so the target must be neither
        // removed as an extra nor written again; the unchanged write time shows the latter.
        Assert.False(FileUtil.SyncFolder(dir["src"], dir["dst"], null, true, FileUtil.NameType.Lower));
        Assert.Equal(["a.txt"], dir.Listing("dst"));
        Assert.Equal(before, File.GetLastWriteTimeUtc(dir["dst/a.txt"]));
    }

    [Fact]
    public void CleanFilesAndPathsKeepWhatIsNamed()
    {
        using var dir = new TempFolder().With("f/a.txt=", "f/b.txt=", "p/keep/k=", "p/drop/d=", "p/other/deep/o=");
        // The set names what to keep. With withoutExtension the entry "a" covers a.txt, so only
        // b.txt goes.
        Assert.True(FileUtil.CleanFiles(dir["f"], new HashSet<string> { "a" }, withoutExtension: true));
        Assert.Equal(["a.txt"], dir.Listing("f"));
        Assert.True(FileUtil.CleanPaths(dir["p"], new HashSet<string> { "keep" }));
        Assert.Equal(["keep/k"], dir.Listing("p"));
    }

    [Fact]
    public void PatternDeletesAndMovesLeaveUnmatchedFiles()
    {
        using var dir = new TempFolder().With("t/a.tmp=", "t/b.txt=", "t/s/c.tmp=", "t/s/d.txt=", "t/only/e.tmp=");
        FileUtil.DeleteFolder(dir["t"], ["*.tmp"], true);
        Assert.Equal(["b.txt", "s/d.txt"], dir.Listing("t"));

        using var move = new TempFolder().With("src/a.bin=1", "src/b.txt=2", "dst/a.bin=old");
        FileUtil.MoveFolder(move["src"], move["dst"], ["*.bin"], true, true);
        // The source folder stays because b.txt did not match and still lives there. The existing
        // a.bin in the target is replaced, as the later assertion on its content shows.
        Assert.True(Directory.Exists(move["src"]));
        Assert.Equal(["b.txt"], move.Listing("src"));
        Assert.Equal("1", File.ReadAllText(move["dst/a.bin"]));
    }

    [Fact]
    public void DeleteFolderRefusesTheHomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assume(Directory.Exists(home));
        // The pattern is one that no real file should match, so if the refusal were ever lost the
        // test would fail without deleting the user's files.
        Assert.Throws<IOException>(() => FileUtil.DeleteFolder(home, ["*.never-matches-anything"], false, false));
    }

    [Fact]
    public void RecursiveDeleteRefusesARelativePathAndKeepsTheFiles()
    {
        using var dir = new TempFolder().With("t/a.tmp=", "t/s/b.tmp=");
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, dir["t"]);
        // GetRelativePath returns a full path when the two places share no root, such as different
        // Windows drives, and the test would then prove nothing.
        Assume(!Path.IsPathFullyQualified(relative));
        Assert.Throws<IOException>(() => FileUtil.DeleteFolder(relative, true));
        Assert.Equal(["a.tmp", "s/b.tmp"], dir.Listing("t"));
    }

    [Fact]
    public void ReplacingWritesBesideAndLeavesNoTemporaryFiles()
    {
        using var dir = new TempFolder();
        var file = dir["deep/new/file.txt"];
        // The folders deep and new do not exist yet; CreateFile has to make them.
        FileUtil.CreateFile(file, "first");
        FileUtil.CreateFile(file, "second");
        Assert.Equal("second", FileUtil.GetFileString(file));
        FileUtil.CopyFile(file, dir["copy.txt"], false);
        FileUtil.CreateFile(file, "third");
        // Without overwrite an existing target is kept silently: the copy still reads "second"
        // although the source is now "third".
        FileUtil.CopyFile(file, dir["copy.txt"], false);
        Assert.Equal("second", File.ReadAllText(dir["copy.txt"]));
        FileUtil.CopyFile(file, dir["copy.txt"], true);
        Assert.Equal("third", File.ReadAllText(dir["copy.txt"]));
        Assert.Equal(["copy.txt", "deep/new/file.txt"], dir.Listing());
    }

    [Fact]
    public void ASaveRemovesTheTemporaryFilesThatKilledSavesLeft()
    {
        // A name counts as a leftover of f.txt only in the form target name, twelve hex digits,
        // .tmp. So the notours file and the one belonging to g.txt must survive, however old they
        // are.
        using var dir = new TempFolder().With("f.txt=old", "f.txt.0123456789ab.tmp=killed", "f.txt.abcdefabcdef.tmp=writing",
            "f.txt.fedcba987654.tmp=just begun", "f.txt.notours.tmp=other", "g.txt.0123456789ab.tmp=other target");
        var longAgo = DateTime.UtcNow.AddMinutes(-5);
        // The fedcba987654 file is left out on purpose: its fresh write time is the only thing
        // that marks it as possibly still in use.
        foreach (var name in new[] { "f.txt.0123456789ab.tmp", "f.txt.abcdefabcdef.tmp", "f.txt.notours.tmp", "g.txt.0123456789ab.tmp" })
            File.SetLastWriteTimeUtc(dir[name], longAgo);
        // A save in another process still writes this one.
        using (new FileStream(dir["f.txt.abcdefabcdef.tmp"], FileMode.Open, FileAccess.Write, FileShare.None))
            FileUtil.CreateFile(dir["f.txt"], "new");
        Assert.Equal("new", File.ReadAllText(dir["f.txt"]));
        Assert.Equal(["f.txt", "f.txt.abcdefabcdef.tmp", "f.txt.fedcba987654.tmp", "f.txt.notours.tmp", "g.txt.0123456789ab.tmp"], dir.Listing());
    }

    [Fact]
    public async Task ReadersNeverSeeAPartlyReplacedFile()
    {
        using var dir = new TempFolder();
        var file = dir["live.bin"];
        const int size = 1 << 20;
        // One version of the file is filled with a single byte value, so a mix of two versions
        // shows up as a byte that differs from the first.
        FileUtil.CreateFile(file, new byte[size]);
        using var stop = new CancellationTokenSource();
        string? fault = null;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested && fault == null)
            {
                byte[] seen;
                try
                {
                    seen = File.ReadAllBytes(file);
                }
                catch (FileNotFoundException)
                {
                    fault = "file missing during replacement";
                    break;
                }
                if (seen.Length != size || seen.AsSpan().IndexOfAnyExcept(seen[0]) >= 0)
                    fault = "partial content of length " + seen.Length;
            }
        });
        // Forty replacements run against the reader, and the loop ends early once it has reported
        // a fault.
        for (int i = 0; i < 40 && fault == null; i++)
            FileUtil.CreateFile(file, Enumerable.Repeat((byte)i, size).ToArray());
        stop.Cancel();
        await reader;
        Assert.Null(fault);
        Assert.Equal(["live.bin"], dir.Listing());
    }

    [Fact]
    public void BlankAndMissingInputsAnswerNeutrally()
    {
        using var dir = new TempFolder();
        Assert.Null(FileUtil.GetFileBuffer(dir["none"]));
        Assert.Equal("", FileUtil.GetFileString(" "));
        Assert.False(FileUtil.FileExist(null));
        Assert.False(FileUtil.CreateDirectory(" "));
        Assert.False(FileUtil.DeleteFile(dir["none"]));
        Assert.Null(FileUtil.Find(dir["none"], _ => true));
        Assert.Null(FileUtil.GetMD5FromBuffer(null));
        // A blank target and a missing source are ignored without an exception, and the empty
        // listing shows that neither call created anything.
        FileUtil.CreateFile("", "ignored");
        FileUtil.MoveFile(dir["none"], dir["other"], true);
        Assert.Empty(dir.Listing());
    }

    [Fact]
    public void RelativePathUsesForwardSlashes()
    {
        using var dir = new TempFolder().With("a/b/c.txt=");
        Assert.Equal("a/b/c.txt", FileUtil.GetRelativePath(dir["a/b/c.txt"], dir.Path));
    }

    [Fact]
    public void DeletesRemoveLinksAndNeverEnterThem()
    {
        using var dir = new TempFolder().With("outside/keep.txt=1", "outside/keep.tmp=2", "outside/empty/x=", "t/a.txt=", "t/s/b.tmp=");
        // Leaves outside/empty as a truly empty folder, which DeleteEmptyFolder would remove if it
        // followed the link.
        File.Delete(dir["outside/empty/x"]);
        Directory.CreateSymbolicLink(dir["t/s/link"], dir["outside"]);
        // Points back at its own parent, so a walk that entered links would go round in circles.
        Directory.CreateSymbolicLink(dir["t/loop"], dir["t"]);

        FileUtil.DeleteFolder(dir["t"], ["*.tmp"], true);
        FileUtil.DeleteEmptyFolder(dir["t"], true);
        Assert.True(Directory.Exists(dir["outside/empty"]));
        FileUtil.DeleteFolder(dir["t"], true);
        Assert.False(Directory.Exists(dir["t"]));
        Assert.Equal(["keep.tmp", "keep.txt"], dir.Listing("outside"));

        // The mirror drops a target link that the source lacks, and replaces one that stands where the
        // source has a real folder, without touching what either link points to.
        using var sync = new TempFolder().With("outside/keep.txt=1", "src/sub/f=2", "dst/x=");
        Directory.CreateSymbolicLink(sync["dst/extra"], sync["outside"]);
        Directory.CreateSymbolicLink(sync["dst/sub"], sync["outside"]);
        Assert.True(FileUtil.SyncFolder(sync["src"], sync["dst"]));
        Assert.Equal(["keep.txt"], sync.Listing("outside"));
        Assert.Equal(["sub/f"], sync.Listing("dst"));
        // A null LinkTarget shows that sub is now a real folder. Had the link been kept, f would
        // have been written into outside.
        Assert.Null(new DirectoryInfo(sync["dst/sub"]).LinkTarget);

        using var clean = new TempFolder().With("outside/keep.txt=1", "p/drop/d=");
        Directory.CreateSymbolicLink(clean["p/link"], clean["outside"]);
        Assert.True(FileUtil.CleanFiles(clean["p"], _ => true, null, SearchOption.AllDirectories));
        Assert.Equal(["keep.txt"], clean.Listing("outside"));
        // An empty set keeps nothing, so both the drop folder and the link itself must go, while
        // the link's target stays.
        Assert.True(FileUtil.CleanPaths(clean["p"], new HashSet<string>()));
        Assert.Equal(["keep.txt"], clean.Listing("outside"));
        Assert.Empty(Directory.GetFileSystemEntries(clean["p"]));
    }

    [Fact]
    public void CopiesAndMovesTakeALinkAsALink()
    {
        using var dir = new TempFolder().With("outside/o.txt=1", "src/a.txt=2", "src/sub/b.txt=3");
        // A relative link is resolved from its own folder, so ".." means src here and, copied
        // unchanged, means the copy's own root there.
        Directory.CreateSymbolicLink(dir["src/sub/loop"], "..");
        Directory.CreateSymbolicLink(dir["src/out"], dir["outside"]);

        FileUtil.CopyFolder(dir["src"], dir["copy"]);
        Assert.Equal("..", new DirectoryInfo(dir["copy/sub/loop"]).LinkTarget);
        Assert.Equal(dir["outside"], new DirectoryInfo(dir["copy/out"]).LinkTarget);
        // The trees contain a link to an ancestor, so they are listed with a walk that does not
        // enter links.
        Assert.Equal(["a.txt", "sub/b.txt"], ListingWithoutLinks(dir["copy"]));

        Assert.True(FileUtil.SyncFolder(dir["src"], dir["mirror"]));
        Assert.Equal("..", new DirectoryInfo(dir["mirror/sub/loop"]).LinkTarget);
        // A link that already has the same target text counts as unchanged, so the second mirror
        // reports no change.
        Assert.False(FileUtil.SyncFolder(dir["src"], dir["mirror"]));

        FileUtil.MoveFolder(dir["src"], dir["moved"]);
        Assert.False(Directory.Exists(dir["src"]));
        Assert.Equal(dir["outside"], new DirectoryInfo(dir["moved/out"]).LinkTarget);
        Assert.Equal(["a.txt", "sub/b.txt"], ListingWithoutLinks(dir["moved"]));
        Assert.Equal(["o.txt"], dir.Listing("outside"));
    }

    /// <summary>
    /// A copy into its own source would meet its own output while walking. The second row puts the
    /// target several levels down, so checking only the direct parent is not enough.
    /// </summary>
    [Theory]
    [InlineData("src", "src/out")]
    [InlineData("src", "src/deep/er/out")]
    public void CopiesAndMovesIntoTheirOwnSourceAreRefused(string source, string target)
    {
        using var dir = new TempFolder().With("src/a.txt=1", "src/deep/er/b.txt=2");
        var before = dir.Listing();
        Assert.Throws<IOException>(() => FileUtil.CopyFolder(dir[source], dir[target]));
        Assert.Throws<IOException>(() => FileUtil.MoveFolder(dir[source], dir[target]));
        Assert.Throws<IOException>(() => FileUtil.SyncFolder(dir[source], dir[target]));
        Assert.Equal(before, dir.Listing());
        // The refusal has to come before the target folder is created; a listing of files might
        // not show an empty one.
        Assert.False(Directory.Exists(dir["src/out"]));
    }

    [Fact]
    public void AMirrorOfAFolderIntoItsOwnParentIsRefused()
    {
        using var dir = new TempFolder().With("dst/src/a.txt=1", "dst/other.txt=2");
        // The source has no entry called src, so a mirror onto its parent would treat the source
        // folder itself as an extra and delete it.
        var e = Assert.Throws<IOException>(() => FileUtil.SyncFolder(dir["dst/src"], dir["dst"]));
        Assert.Contains("inside", e.Message);
        Assert.Equal(["other.txt", "src/a.txt"], dir.Listing("dst"));

        // A target reached through a link into the source is inside it just the same.
        using var alias = new TempFolder().With("src/a.txt=1");
        Directory.CreateSymbolicLink(alias["alias"], alias["src"]);
        // As text, alias/out does not begin with the source path, so the check has to resolve
        // links before it compares.
        Assert.Throws<IOException>(() => FileUtil.CopyFolder(alias["src"], alias["alias/out"]));
        Assert.Equal(["a.txt"], alias.Listing("src"));
    }

    /// <summary>
    /// Collects files with an explicit stack and skips linked folders, so it ends even on trees
    /// with loops. Paths are relative, use forward slashes and are sorted by ordinal value, so they
    /// can be compared with fixed lists.
    /// </summary>
    private static string[] ListingWithoutLinks(string root)
    {
        var found = new List<string>();
        var pending = new Stack<string>([root]);
        while (pending.Count > 0)
        {
            var folder = pending.Pop();
            foreach (var file in Directory.GetFiles(folder))
                found.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
            foreach (var sub in Directory.GetDirectories(folder))
                if (new DirectoryInfo(sub).LinkTarget == null)
                    pending.Push(sub);
        }
        return found.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Throws when a precondition is missing, so the test is reported as failed and not as skipped.
    /// </summary>
    private static void Assume(bool condition)
    {
        if (!condition)
            throw new InvalidOperationException("test precondition failed");
    }
}
