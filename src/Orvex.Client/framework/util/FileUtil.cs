/*
 * Offers path helpers, whole-file reads and writes, and deleting, copying, moving, mirroring,
 * listing and comparing of files and folder trees. Many overloads only fill in defaults and end in
 * one full version. The copy, move and mirror entry points check their two roots once and then
 * recurse in a private tree method, while DeleteFolder recurses through itself and checks at each
 * level. Replacing writes and overwriting copies share the temporary-file steps of TempNameBeside,
 * SweepTempFiles and TryDelete. The only state kept between calls is s_Swept, guarded by its own
 * lock.
 */
using System.Text;
using Orvex.Util;
using Platform;

/// <summary>
/// The static file toolbox of the host and the scripts. Missing or blank inputs answer neutral values;
/// every other file-system failure reaches the caller. A file that is replaced is written beside its
/// old version first and then swapped in with one rename, so a crash never leaves it half written.
/// A symbolic link to a folder is one entry of its folder: it is deleted, copied, moved and mirrored
/// as the link itself and never entered, so no operation here reaches what it points to or runs
/// round a link loop.
/// </summary>
public static class FileUtil
{
    /// <summary>
    /// The case change applied to file and folder names on the target side of a copy, move or
    /// mirror; source names are read as they stand.
    /// </summary>
    public enum NameType
    {
        None = 0,
        Lower = 1,
        Upper = 2,
    }

    /// <summary>
    /// Selects the test CompareFile applies once both files are known to exist. None makes two
    /// different paths count as unequal, so a sync with it copies every time.
    /// </summary>
    public enum CompareType
    {
        None = 0,
        Size = 1,
        SizeAndModifyTime = 2,
        Content = 3,
        MD5 = 4,
    }

    public const int ContentBlockSize = 2048;
    public static readonly Encoding UTF8WithBom = new UTF8Encoding(true);
    /// <summary>
    /// Writes no byte-order mark. It is the default for the text overloads and for the bytes that
    /// GetMD5 hashes from a string.
    /// </summary>
    public static readonly Encoding DefaultEncoding = new UTF8Encoding(false);

    // ---- names and paths ----

    public static string GetName(string name, NameType nameType) => nameType switch
    {
        NameType.Lower => name.ToLowerInvariant(),
        NameType.Upper => name.ToUpperInvariant(),
        _ => name,
    };

    /// <summary>
    /// Changes the first character only, by invariant rules that do not vary with the user's
    /// language: fooBar gives FooBar. Null, empty and blank text comes back unchanged.
    /// </summary>
    public static string? ToOneUpper(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return text;
        return text.Length == 1 ? text.ToUpperInvariant() : char.ToUpperInvariant(text[0]) + text[1..];
    }

    public static string? ToOneLower(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return text;
        return text.Length == 1 ? text.ToLowerInvariant() : char.ToLowerInvariant(text[0]) + text[1..];
    }

    public static bool FileExist(string? file) => !string.IsNullOrWhiteSpace(file) && File.Exists(file);

    /// <summary>
    /// Directory.Exists follows links, so a link to an existing folder counts as a folder here;
    /// code that must tell them apart asks IsLink as well.
    /// </summary>
    public static bool PathExist(string? path) => !string.IsNullOrWhiteSpace(path) && Directory.Exists(path);

    /// <summary>
    /// A missing file throws here instead of giving a neutral value, so a result of 0 means a file
    /// that exists and is empty.
    /// </summary>
    public static long GetFileLength(string file)
    {
        var info = new FileInfo(file);
        return info.Exists ? info.Length : throw new FileNotFoundException("file not found", file);
    }

    /// <summary>
    /// True only when this call made the folder, along with any missing parents; a blank path or an
    /// existing folder gives false.
    /// </summary>
    public static bool CreateDirectory(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || Directory.Exists(path))
            return false;
        Directory.CreateDirectory(path);
        return true;
    }

    public static bool CreateDirectory(string[]? paths)
    {
        // The call stands on the right of |=, which does not short-circuit, so every path is
        // handled even after one has been created.
        bool created = false;
        if (paths != null)
            foreach (var path in paths)
                created |= CreateDirectory(path);
        return created;
    }

    /// <summary>
    /// A bare file name has an empty folder part and a root has none; both end as false with
    /// nothing created.
    /// </summary>
    public static bool CreateDirectoryByFile(string file) => CreateDirectory(Path.GetDirectoryName(file));

    /// <summary>
    /// Cuts at the last dot only, so x.tar.gz gives x.tar; text without a dot comes back whole.
    /// </summary>
    public static string RemoveExtension(string file)
    {
        int dot = file.LastIndexOf('.');
        return dot < 0 ? file : file[..dot];
    }

    public static string ChangeExtension(string file, string? extension) => Path.ChangeExtension(file, extension);

    public static string GetExtension(string file) => Path.GetExtension(file);

    public static string GetFileName(string file) => Path.GetFileName(file);

    public static string GetFileNameWithoutExtension(string file) => Path.GetFileNameWithoutExtension(file);

    /// <summary>
    /// The folder prefix is cut off by its length plus one separator and is not compared, so file
    /// must lie below path and path must carry no trailing separator. For /a/b/c/d.txt and /a/b the
    /// cut is at 5, leaving c/d.txt. Backslashes become forward slashes.
    /// </summary>
    public static string GetRelativePath(string file, string path)
    {
        var fullFile = Path.GetFullPath(file);
        var fullPath = Path.GetFullPath(path);
        return fullFile[(fullPath.Length + 1)..].Replace('\\', '/');
    }

    // ---- reading and writing ----

    public static byte[]? GetFileBuffer(string? fileName) =>
        FileExist(fileName) ? File.ReadAllBytes(fileName!) : null;

    public static string GetFileString(string? fileName) => GetFileString(fileName, DefaultEncoding);

    /// <summary>
    /// A missing file reads as an empty string, just as an empty file does; callers that must tell
    /// them apart ask FileExist first. A byte-order mark in the file takes precedence over the
    /// encoding passed in.
    /// </summary>
    public static string GetFileString(string? fileName, Encoding encoding) =>
        FileExist(fileName) ? File.ReadAllText(fileName!, encoding) : string.Empty;

    public static void CreateFile(string? fileName, byte[] bytes)
    {
        if (string.IsNullOrEmpty(fileName))
            return;
        // The full path is taken first so that a bare file name also has a folder part, the
        // current folder.
        CreateDirectoryByFile(Path.GetFullPath(fileName));
        WriteReplacing(fileName, bytes);
    }

    public static void CreateFile(string? fileName, string text) => CreateFile(fileName, text, DefaultEncoding);

    public static void CreateFile(string? fileName, string text, Encoding encoding) =>
        CreateFile(fileName, encoding.GetBytes(text));

    /// <summary>
    /// Writes the same bytes under one name into each folder in turn. An exception stops the loop,
    /// with the folders before it already written.
    /// </summary>
    public static void CreateFile(string fileName, byte[] bytes, string[]? filePath)
    {
        if (filePath == null)
            return;
        foreach (var folder in filePath)
            CreateFile(folder + "/" + fileName, bytes);
    }

    public static void CreateFile(string fileName, string text, string[]? filePath) =>
        CreateFile(fileName, text, filePath, DefaultEncoding);

    /// <summary>
    /// The text is encoded once and the bytes reused for all folders.
    /// </summary>
    public static void CreateFile(string fileName, string text, string[]? filePath, Encoding encoding) =>
        CreateFile(fileName, encoding.GetBytes(text), filePath);

    /// <summary>
    /// Writes the bytes to a fresh file beside <paramref name="fileName"/>, flushes them to the disk and
    /// renames it over the old file, so readers see either the old content or the new one, never a part.
    /// </summary>
    public static void WriteReplacing(string fileName, ReadOnlySpan<byte> bytes)
    {
        // Runs before this save's own temporary file exists, because that file's name would match
        // the sweep's filter too.
        SweepTempFiles(fileName);
        var temp = TempNameBeside(fileName);
        try
        {
            // CreateNew throws if the name is already taken, so two saves can never write into one
            // temporary file.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Forces the data through the system's cache to the disk before the rename;
                // otherwise a power loss could leave the new name on content that never arrived.
                stream.Flush(true);
            }
            // The stream has to be closed by now, since it was opened with no sharing. Lying in
            // the same folder keeps both names on one volume, where the move is a plain rename.
            File.Move(temp, fileName, true);
        }
        catch
        {
            // TryDelete swallows the usual file errors so that the caller sees the exception that
            // made the save fail, not one from the clean-up.
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The number of hex digits taken from the GUID. IsTempNameOf recognises leftovers by this
    /// length, so both change together.
    /// </summary>
    private const int c_TempMarkLength = 12;

    /// <summary>
    /// For save.dat this gives a name such as save.dat.0123456789ab.tmp. Format N writes lowercase
    /// hex without dashes, which is what IsTempNameOf accepts.
    /// </summary>
    private static string TempNameBeside(string fileName) =>
        fileName + "." + Guid.NewGuid().ToString("N")[..c_TempMarkLength] + ".tmp";

    // Targets whose leftovers were looked for; once per target and process keeps saves of many files
    // in one folder from listing it again and again.
    private static readonly HashSet<string> s_Swept = new(StringComparer.Ordinal);

    /// <summary>Removes what saves of <paramref name="fileName"/> killed before their rename left beside it.</summary>
    private static void SweepTempFiles(string fileName)
    {
        // The full path makes relative and absolute spellings of one target share an entry.
        var full = Path.GetFullPath(fileName);
        lock (s_Swept)
        {
            // Keeps the set from growing without limit. Forgetting the entries costs no more than
            // another folder listing for each target saved again.
            if (s_Swept.Count >= 4096)
                s_Swept.Clear();
            // The lock covers the set only; the folder listing below runs outside it, so a slow
            // folder does not hold up saves of other targets.
            if (!s_Swept.Add(full))
                return;
        }
        var name = Path.GetFileName(full);
        // The pattern is only a rough choice; the predicate narrows it to this target's own
        // leftovers, so temporary files of neighbours stay. It compares bare file names, not
        // paths.
        TempFiles.RemoveStale(Path.GetDirectoryName(full)!, "*.tmp", file => IsTempNameOf(file, name));
    }

    /// <summary>
    /// The 5 is the dot before the mark plus the four characters of .tmp: for save.dat, 8 + 12 + 5
    /// = 25. The length is tested first, which keeps the slice further on within range.
    /// </summary>
    private static bool IsTempNameOf(string file, string name) =>
        file.Length == name.Length + c_TempMarkLength + 5 && file.StartsWith(name + ".", StringComparison.Ordinal)
        && file.EndsWith(".tmp", StringComparison.Ordinal)
        && !file.AsSpan(name.Length + 1, c_TempMarkLength).ContainsAnyExcept("0123456789abcdef");

    /// <summary>
    /// Best effort: a file that is locked or may not be deleted stays behind for a later sweep,
    /// while other kinds of exception still pass through.
    /// </summary>
    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // ---- deleting ----

    public static bool DeleteFile(string? file)
    {
        if (!FileExist(file))
            return false;
        File.Delete(file!);
        return true;
    }

    public static bool DeleteFile(string[]? files)
    {
        // Every entry is tried, and blank or missing ones count as not deleted. The result is true
        // when at least one file went.
        bool deleted = false;
        if (files != null)
            foreach (var file in files)
                deleted |= DeleteFile(file);
        return deleted;
    }

    public static bool DeleteFolderIfEmpty(string folder)
    {
        // Any stops at the first entry, so a full folder is not listed to its end.
        if (!Directory.Exists(folder) || Directory.EnumerateFileSystemEntries(folder).Any())
            return false;
        // The non-recursive delete accepts empty folders only: an entry that appears after the
        // check makes it throw and is not lost.
        Directory.Delete(folder);
        return true;
    }

    /// <summary>
    /// Works from the bottom up, so emptied parents go too. With a/b/c all empty, the recursive
    /// form removes c, b and then a; the other form looks at b alone, finds c in it and removes
    /// nothing.
    /// </summary>
    public static bool DeleteEmptyFolder(string folder, bool recursive)
    {
        if (!Directory.Exists(folder))
            return false;
        bool deleted = false;
        foreach (var sub in Directory.GetDirectories(folder))
        {
            // A link is not entered, and as an entry it keeps the folder holding it from counting
            // as empty.
            if (IsLink(sub))
                continue;
            if (recursive)
                deleted |= DeleteEmptyFolder(sub, true);
            else
                deleted |= DeleteFolderIfEmpty(sub);
        }
        deleted |= DeleteFolderIfEmpty(folder);
        return deleted;
    }

    /// <summary>
    /// Deletes the matching files, then treats the sub-folders, then removes the folder if nothing
    /// is left in it. Null or empty patterns match every file. deleteRootPath spares only the
    /// outermost folder, because the recursion passes true for those below.
    /// </summary>
    public static void DeleteFolder(string folder, string[]? searchPatterns, bool recursive, bool deleteRootPath = true)
    {
        if (!Directory.Exists(folder))
            return;
        // Comes before the first deletion, so a refused call has removed nothing. Sub-folders of a
        // fully qualified path are themselves fully qualified and pass the second test again.
        GuardTree(folder, recursive);
        // The list is complete before deleting starts, and File.Delete ignores a file already
        // gone, so a file that two patterns match does no harm.
        foreach (var file in DirectFiles(folder, searchPatterns))
            File.Delete(file);
        if (recursive)
        {
            foreach (var sub in Directory.GetDirectories(folder))
            {
                // A link goes with everything else when everything goes; files that a pattern picks
                // are never looked for behind it.
                if (!IsLink(sub))
                    DeleteFolder(sub, searchPatterns, true, true);
                else if (searchPatterns == null || searchPatterns.Length == 0)
                    Directory.Delete(sub);
            }
        }
        // Files the patterns did not pick, or sub-folders left by a non-recursive call, keep the
        // folder standing without an error.
        if (deleteRootPath)
            DeleteFolderIfEmpty(folder);
    }

    public static void DeleteFolder(string folder, bool deleteRootPath = true) =>
        DeleteFolder(folder, null, true, deleteRootPath);

    /// <summary>
    /// Takes the folders as well as the files: each one this empties is removed, the starting
    /// folder included.
    /// </summary>
    public static void DeleteFiles(string folder, string? searchPattern, bool recursive) =>
        DeleteFolder(folder, OnePattern(searchPattern), recursive, true);

    // A delete in the file-system root or the home folder is always a caller's mistake, and a
    // recursive one from a relative path depends on whatever the current folder happens to be.
    private static void GuardTree(string folder, bool recursive)
    {
        // Tested for non-recursive calls too, which would otherwise delete the files lying
        // directly in such a folder.
        if (SafeDelete.IsRootOrHome(folder))
            throw new IOException("refusing to delete the tree of " + Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
        // Fully qualified is stricter than rooted: on Windows a path such as C:temp still depends
        // on the current folder of the drive and is refused.
        if (recursive && !Path.IsPathFullyQualified(folder))
            throw new IOException("refusing to delete the tree of the relative path " + folder);
    }

    // ---- copying and moving ----

    public static void CopyFile(string source, string target, bool overwrite)
    {
        // A missing source is no error; the target is then left as it is and its folder is not
        // created.
        if (!FileExist(source))
            return;
        CreateDirectoryByFile(Path.GetFullPath(target));
        if (!overwrite)
        {
            // An existing target is kept silently, unlike in MoveFile, which throws. A target that
            // appears between this check and the copy also makes the copy throw.
            if (!File.Exists(target))
                File.Copy(source, target, false);
            return;
        }
        SweepTempFiles(target);
        var temp = TempNameBeside(target);
        try
        {
            // File.Copy carries the modification time over, which lets a later SizeAndModifyTime
            // comparison find the two files equal. The old target stays untouched until the
            // rename.
            File.Copy(source, temp, false);
            File.Move(temp, target, true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void MoveFile(string source, string target, bool overwrite)
    {
        // Equal path texts and a missing source both mean nothing to do. Past this point, an
        // existing target without overwrite makes File.Move throw.
        if (source == target || !FileExist(source))
            return;
        CreateDirectoryByFile(Path.GetFullPath(target));
        // A rename over the target replaces it in one step; the old target stays until then.
        File.Move(source, target, overwrite);
    }

    public static void CopyFolder(string source, string target, string[]? searchPatterns, bool recursive, NameType nameType)
    {
        source = Path.GetFullPath(source);
        target = Path.GetFullPath(target);
        if (!Directory.Exists(source))
            return;
        // Copying /a to /a/b would create /a/b, find it among the sub-folders of /a, copy it to
        // /a/b/b and so on without end. A non-recursive copy enters no sub-folder, so there the
        // target may lie inside the source.
        if (recursive)
            RefuseInside(target, source, "copy");
        CopyTree(source, target, searchPatterns, recursive, nameType);
    }

    private static void CopyTree(string source, string target, string[]? searchPatterns, bool recursive, NameType nameType)
    {
        // The target folder is created even when no file matches, so a recursive copy reproduces
        // the whole folder structure whatever the patterns.
        CreateDirectory(target);
        // Files already in the target are overwritten, and other files there stay. If the name
        // conversion maps two source names to one, the later one listed wins.
        foreach (var file in DirectFiles(source, searchPatterns))
            CopyFile(file, Path.Combine(target, GetName(Path.GetFileName(file), nameType)), true);
        if (!recursive)
            return;
        foreach (var sub in Directory.GetDirectories(source))
        {
            var to = Path.Combine(target, GetName(Path.GetFileName(sub), nameType));
            // Patterns choose files only; links to folders are copied whatever the patterns say.
            if (IsLink(sub))
                CopyLink(sub, to);
            else
                CopyTree(sub, to, searchPatterns, true, nameType);
        }
    }

    // The copy of a link is a link with the same text, so a relative link keeps its meaning in the
    // copy; a real folder already standing at its place is kept.
    private static bool CopyLink(string link, string target)
    {
        // Not null here, since the callers come only after IsLink has said yes.
        var text = new FileInfo(link).LinkTarget!;
        var existing = new FileInfo(target).LinkTarget;
        // An identical link is left alone and reported as no change. SyncTree relies on this to
        // answer false for a second run over an unchanged tree.
        if (existing == text)
            return false;
        if (existing != null)
        {
            // Removes the link itself; the folder it leads to keeps its content.
            Directory.Delete(target);
        }
        else if (Directory.Exists(target))
        {
            logger.warn("not replacing the folder " + target + " with a link to " + text);
            return false;
        }
        Directory.CreateSymbolicLink(target, text);
        return true;
    }

    public static void CopyFolder(string source, string target) => CopyFolder(source, target, null, true, NameType.None);

    public static void CopyFolder(string source, string target, string[]? searchPatterns, bool recursive) =>
        CopyFolder(source, target, searchPatterns, recursive, NameType.None);

    public static void CopyFiles(string source, string target, string? searchPattern, bool recursive) =>
        CopyFolder(source, target, OnePattern(searchPattern), recursive, NameType.None);

    /// <summary>
    /// Merges into an existing target, file by file. Only files matching the patterns move, and a
    /// source folder disappears only once nothing is left in it.
    /// </summary>
    public static void MoveFolder(string source, string target, string[]? searchPatterns, bool recursive, bool overwrite, NameType nameType)
    {
        if (!Directory.Exists(source))
            return;
        if (recursive)
            RefuseInside(target, source, "move");
        MoveTree(source, target, searchPatterns, recursive, overwrite, nameType);
    }

    private static void MoveTree(string source, string target, string[]? searchPatterns, bool recursive, bool overwrite, NameType nameType)
    {
        CreateDirectory(target);
        // Without overwrite, the first name already taken in the target throws and ends the whole
        // move, with the files before it already in their new place.
        foreach (var file in DirectFiles(source, searchPatterns))
            MoveFile(file, Path.Combine(target, GetName(Path.GetFileName(file), nameType)), overwrite);
        if (recursive)
        {
            foreach (var sub in Directory.GetDirectories(source))
            {
                var to = Path.Combine(target, GetName(Path.GetFileName(sub), nameType));
                if (IsLink(sub))
                    MoveLink(sub, to, overwrite);
                else
                    MoveTree(sub, to, searchPatterns, true, overwrite, nameType);
            }
        }
        // Comes after the sub-folders, each of which has removed itself if emptied, so an entirely
        // moved tree vanishes from the bottom up.
        DeleteFolderIfEmpty(source);
    }

    // A link moves as itself. It replaces only another link; a real folder in its way stays, and so
    // does the link, which keeps its source folder from being deleted.
    private static void MoveLink(string link, string target, bool overwrite)
    {
        // LinkTarget is null for a missing path as well as for a real file or folder, so the
        // branch below still has to ask whether anything is there.
        if (new FileInfo(target).LinkTarget != null)
        {
            if (!overwrite)
                throw new IOException("the link " + target + " already exists");
            Directory.Delete(target);
        }
        else if (Path.Exists(target))
        {
            logger.warn("not moving the link " + link + " over " + target);
            return;
        }
        Directory.Move(link, target);
    }

    public static void MoveFolder(string source, string target) => MoveFolder(source, target, null, true, true, NameType.None);

    public static void MoveFolder(string source, string target, string[]? searchPatterns, bool recursive, bool overwrite) =>
        MoveFolder(source, target, searchPatterns, recursive, overwrite, NameType.None);

    public static void MoveFiles(string source, string target, string? searchPattern, bool recursive, bool overwrite) =>
        MoveFolder(source, target, OnePattern(searchPattern), recursive, overwrite, NameType.None);

    public static bool SyncFile(string source, string target) => SyncFile(source, target, CompareType.Content);

    /// <summary>
    /// True means a copy was called for. With CompareType.None two different paths never compare
    /// equal, so every call copies.
    /// </summary>
    public static bool SyncFile(string source, string target, CompareType compareType)
    {
        if (CompareFile(source, target, compareType))
            return false;
        CopyFile(source, target, true);
        return true;
    }

    /// <summary>Mirrors source into target; true when anything was deleted or copied.</summary>
    public static bool SyncFolder(string source, string target, string[]? searchPatterns, bool recursive, CompareType compareType, NameType nameType)
    {
        // Full paths matter further down as well: extra folders are deleted through the recursive
        // DeleteFolder, which refuses relative paths. They also make the equality test below
        // independent of spelling.
        source = Path.GetFullPath(source);
        target = Path.GetFullPath(target);
        if (!Directory.Exists(source) || source == target)
            return false;
        // Mirroring into a folder that holds the source deletes the source as an extra folder, and
        // mirroring into the source's own tree never ends.
        RefuseInside(source, target, "mirror");
        // Only recursion can run into its own output. The check above applies without recursion
        // too, because extra folders in the target are deleted either way.
        if (recursive)
            RefuseInside(target, source, "mirror");
        return SyncTree(source, target, searchPatterns, recursive, compareType, nameType);
    }

    /// <summary>
    /// Each level first clears the target's extra files, then copies new and changed ones, then
    /// clears folders that do not fit, and last handles the source's sub-folders.
    /// </summary>
    private static bool SyncTree(string source, string target, string[]? searchPatterns, bool recursive, CompareType compareType, NameType nameType)
    {
        // A folder created here does not count as a change, so mirroring nothing but new empty
        // folders answers false.
        CreateDirectory(target);
        bool changed = false;

        // The source names find the files to read and the converted ones say what the target may
        // hold. With Lower, A.txt in the source allows a.txt in the target. As sets they also drop
        // the duplicates that overlapping patterns produce.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var converted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in DirectFiles(source, searchPatterns))
        {
            var name = Path.GetFileName(file);
            names.Add(name);
            converted.Add(GetName(name, nameType));
        }
        // Target files that match none of the patterns are not listed, so they survive the
        // mirroring at this level.
        foreach (var file in DirectFiles(target, searchPatterns))
        {
            // File.Exists is asked again because a file matched by two patterns is listed twice
            // and may be gone by its second turn.
            if (!converted.Contains(Path.GetFileName(file)) && File.Exists(file))
            {
                File.Delete(file);
                changed = true;
            }
        }
        foreach (var name in names)
        {
            var sourceFile = Path.Combine(source, name);
            var targetFile = Path.Combine(target, GetName(name, nameType));
            if (!File.Exists(targetFile) || !CompareFile(sourceFile, targetFile, compareType))
            {
                CopyFile(sourceFile, targetFile, true);
                changed = true;
            }
        }

        // Source folders by converted name, each with its link text (null for a real folder).
        var folders = new List<string>();
        // A null value means a real folder and a missing key means no such folder in the source,
        // which is why TryGetValue is used below.
        var convertedFolders = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var sub in Directory.GetDirectories(source))
        {
            var name = Path.GetFileName(sub);
            folders.Add(name);
            convertedFolders[GetName(name, nameType)] = new FileInfo(sub).LinkTarget;
        }
        // Runs without recursion too, and the patterns do not limit it: a real folder the source
        // lacks is deleted with all its files.
        foreach (var sub in Directory.GetDirectories(target))
        {
            bool wanted = convertedFolders.TryGetValue(Path.GetFileName(sub), out var linkText);
            var targetLink = new FileInfo(sub).LinkTarget;
            if (targetLink != null)
            {
                // A link where the source has a real folder would make the mirror write behind it.
                if (!wanted || linkText != targetLink)
                {
                    // What stays is a link whose text equals the source's. A link to be replaced
                    // by another text is removed here and made again by CopyLink below.
                    Directory.Delete(sub);
                    changed = true;
                }
            }
            else if (!wanted || linkText != null)
            {
                // Also clears a real folder standing where the source has a link; CopyLink would
                // keep such a folder and the two sides would stay different.
                DeleteFolder(sub, true);
                changed = true;
            }
        }
        foreach (var folder in folders)
        {
            var from = Path.Combine(source, folder);
            var to = Path.Combine(target, GetName(folder, nameType));
            // Links are mirrored even without recursion. A real sub-folder is then neither created
            // nor updated, though one already in the target under a wanted name stays.
            if (IsLink(from))
                changed |= CopyLink(from, to);
            else if (recursive)
                changed |= SyncTree(from, to, searchPatterns, true, compareType, nameType);
        }
        return changed;
    }

    public static bool SyncFolder(string source, string target) =>
        SyncFolder(source, target, null, true, CompareType.Content, NameType.None);

    public static bool SyncFolder(string source, string target, string[]? searchPatterns) =>
        SyncFolder(source, target, searchPatterns, true, CompareType.Content, NameType.None);

    public static bool SyncFolder(string source, string target, string[]? searchPatterns, bool recursive) =>
        SyncFolder(source, target, searchPatterns, recursive, CompareType.Content, NameType.None);

    public static bool SyncFolder(string source, string target, string[]? searchPatterns, bool recursive, NameType nameType) =>
        SyncFolder(source, target, searchPatterns, recursive, CompareType.Content, nameType);

    public static bool SyncFolder(string source, string target, string[]? searchPatterns, CompareType compareType) =>
        SyncFolder(source, target, searchPatterns, true, compareType, NameType.None);

    public static bool SyncFolder(string source, string target, CompareType compareType) =>
        SyncFolder(source, target, null, true, compareType, NameType.None);

    public static bool SyncFiles(string source, string target, string? searchPattern, bool recursive) =>
        SyncFolder(source, target, OnePattern(searchPattern), recursive, CompareType.Content, NameType.None);

    // ---- listing, cleaning, finding ----

    public static string[] GetFiles(string path, string[]? searchPatterns, SearchOption searchOption)
    {
        var files = new List<string>();
        // Results come in the order of the patterns, and a file matching several is listed once
        // for each: with *.txt and a*, a.txt appears twice.
        if (searchPatterns == null || searchPatterns.Length == 0)
            ListFiles(path, "*", searchOption, files);
        else
            foreach (var pattern in searchPatterns)
                ListFiles(path, pattern, searchOption, files);
        return files.ToArray();
    }

    // The platform's listing over all sub-folders would also list what links lead to, and round
    // a link loop until the path is too long; this one lists a folder, then the folders below it in
    // the order they were found, none reached through a link.
    private static void ListFiles(string path, string pattern, SearchOption searchOption, List<string> files)
    {
        if (searchOption == SearchOption.TopDirectoryOnly)
        {
            files.AddRange(Directory.GetFiles(path, pattern));
            return;
        }
        // With folders a and b in r, and c in a, the order is r, a, b, c. The pattern applies to
        // file names only, so folders are visited whatever they are called.
        var pending = new Queue<string>();
        pending.Enqueue(path);
        while (pending.TryDequeue(out var folder))
        {
            files.AddRange(Directory.GetFiles(folder, pattern));
            foreach (var sub in Directory.GetDirectories(folder))
                if (!IsLink(sub))
                    pending.Enqueue(sub);
        }
    }

    public static string[] GetFiles(string path, string? searchPattern) =>
        GetFiles(path, OnePattern(searchPattern), SearchOption.TopDirectoryOnly);

    public static string[] GetFiles(string path, string? searchPattern, bool recursive) =>
        GetFiles(path, OnePattern(searchPattern), Option(recursive));

    public static string[] GetFiles(string path, string? searchPattern, SearchOption searchOption) =>
        GetFiles(path, OnePattern(searchPattern), searchOption);

    public static string[] GetFiles(string path, string[]? searchPatterns) =>
        GetFiles(path, searchPatterns, SearchOption.TopDirectoryOnly);

    public static string[] GetFiles(string path, string[]? searchPatterns, bool recursive) =>
        GetFiles(path, searchPatterns, Option(recursive));

    /// <summary>
    /// Deletes the files for which check answers true; it marks what goes, not what stays.
    /// </summary>
    public static bool CleanFiles(string[]? files, Func<string, bool> check)
    {
        if (files == null)
            return false;
        bool deleted = false;
        foreach (var file in files)
        {
            // Existence is tested first, so check never sees a blank entry or a file already
            // deleted through an earlier duplicate.
            if (FileExist(file) && check(file))
            {
                File.Delete(file);
                deleted = true;
            }
        }
        return deleted;
    }

    public static bool CleanFiles(string? path, Func<string, bool> check, string[]? searchPatterns = null, SearchOption searchOption = SearchOption.TopDirectoryOnly)
    {
        if (!PathExist(path))
            return false;
        return CleanFiles(GetFiles(path!, searchPatterns, searchOption), check);
    }

    /// <summary>
    /// Here exists lists the names to keep. Only the file name is looked up, so a listed name is
    /// kept in whichever folder it is found; letter case follows the set's own comparer. With
    /// withoutExtension, a.png is looked up as a.
    /// </summary>
    public static bool CleanFiles(string? path, HashSet<string> exists, string[]? searchPatterns = null, SearchOption searchOption = SearchOption.TopDirectoryOnly, bool withoutExtension = false) =>
        CleanFiles(path, file => !exists.Contains(withoutExtension ? Path.GetFileNameWithoutExtension(file) : Path.GetFileName(file)), searchPatterns, searchOption);

    public static bool CleanPaths(string[]? paths, Func<string, bool> check)
    {
        if (paths == null)
            return false;
        bool deleted = false;
        foreach (var path in paths)
        {
            // A folder below one deleted earlier in the list no longer exists and is passed over
            // without calling check.
            if (PathExist(path) && check(path))
            {
                // Only the link is removed. For a real folder the recursive DeleteFolder applies
                // its guard, so a relative path throws an IOException.
                if (IsLink(path))
                    Directory.Delete(path);
                else
                    DeleteFolder(path, true);
                deleted = true;
            }
        }
        return deleted;
    }

    public static bool CleanPaths(string? path, Func<string, bool> check, string searchPattern = "*", SearchOption searchOption = SearchOption.TopDirectoryOnly)
    {
        if (!PathExist(path))
            return false;
        return CleanPaths(Directory.GetDirectories(path!, searchPattern, searchOption), check);
    }

    /// <summary>
    /// The set names the folders to keep. A trailing separator is trimmed first because GetFileName
    /// would otherwise give an empty name.
    /// </summary>
    public static bool CleanPaths(string? path, HashSet<string> exists, string searchPattern = "*", SearchOption searchOption = SearchOption.TopDirectoryOnly) =>
        CleanPaths(path, folder => !exists.Contains(Path.GetFileName(Path.TrimEndingDirectorySeparator(folder))), searchPattern, searchOption);

    public static string? Find(string? path, Func<string, bool> check) => Find(path, SearchOption.TopDirectoryOnly, check);

    /// <summary>
    /// The listing is complete before the first check, so an early match saves calls to check but
    /// not the walk. The first match in listing order wins; null when there is none.
    /// </summary>
    public static string? Find(string? path, SearchOption searchOption, Func<string, bool> check)
    {
        if (!PathExist(path))
            return null;
        foreach (var file in GetFiles(path!, (string[]?)null, searchOption))
            if (check(file))
                return file;
        return null;
    }

    // ---- comparison and digests ----

    public static bool CompareArray(byte[] source, byte[] target, int length) =>
        source.AsSpan(0, length).SequenceEqual(target.AsSpan(0, length));

    /// <summary>The download check: a wrong length or a wrong digest text fails; an unset one passes.</summary>
    public static bool CompareFile(string file, string? md5, long length)
    {
        // The cheap length test comes first and spares hashing a file of the wrong size. Zero or a
        // negative length counts as unset; with a length set, a missing file throws instead of
        // answering false.
        if (length > 0 && GetFileLength(file) != length)
            return false;
        // An exact text comparison: the expected digest must use the same letter case as
        // MD5.GetMd5String writes.
        if (!string.IsNullOrEmpty(md5) && GetMD5FromFile(file) != md5)
            return false;
        return true;
    }

    public static bool CompareFile(string sourceFile, string targetFile) =>
        CompareFile(sourceFile, targetFile, CompareType.Content);

    public static bool CompareFile(string sourceFile, string targetFile, CompareType compareType)
    {
        // A missing file equals nothing, not even itself, so this test stands before the one for
        // equal paths.
        if (!FileExist(sourceFile) || !FileExist(targetFile))
            return false;
        if (sourceFile == targetFile)
            return true;
        if (compareType == CompareType.None)
            return false;
        var source = new FileInfo(sourceFile);
        var target = new FileInfo(targetFile);
        // All remaining kinds need equal lengths. This spares reading files that cannot match, and
        // CompareContent depends on it.
        if (source.Length != target.Length)
            return false;
        switch (compareType)
        {
            case CompareType.MD5:
                return GetMD5FromFile(sourceFile) == GetMD5FromFile(targetFile);
            case CompareType.Content:
                return CompareContent(sourceFile, targetFile);
            case CompareType.SizeAndModifyTime:
                // Asks for the same time, not a newer one: an older source also counts as
                // different and is copied by a sync.
                return source.LastWriteTimeUtc == target.LastWriteTimeUtc;
            default:
                // Size ends here: the lengths were found equal above.
                return true;
        }
    }

    private static bool CompareContent(string sourceFile, string targetFile)
    {
        using var source = File.OpenRead(sourceFile);
        using var target = File.OpenRead(targetFile);
        var a = new byte[ContentBlockSize];
        var b = new byte[ContentBlockSize];
        while (true)
        {
            // ReadAtLeast fills the whole block unless the file ends, so both sides stay in step;
            // a plain Read may return fewer bytes on one side alone. Files of 5000 bytes are
            // compared in blocks of 2048, 2048 and 904.
            int n = source.ReadAtLeast(a, ContentBlockSize, false);
            // The end of the source is enough for equality because the caller has already found
            // the lengths equal.
            if (n == 0)
                return true;
            int m = target.ReadAtLeast(b, ContentBlockSize, false);
            if (n != m || !a.AsSpan(0, n).SequenceEqual(b.AsSpan(0, m)))
                return false;
        }
    }

    public static string GetMD5FromFile(string fileName)
    {
        // A buffer size of 1 turns off the stream's own buffering, so reads go straight into the
        // hashing code's buffer. FileShare.Read keeps writers from opening the file meanwhile.
        using var stream = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        return GetMD5FromStream(stream);
    }

    public static string GetMD5FromFileStream(string fileName) => GetMD5FromFile(fileName);

    public static string GetMD5FromStream(Stream stream) => MD5.GetMd5String(stream);

    public static string? GetMD5FromBuffer(byte[]? bytes) => bytes == null ? null : MD5.GetMd5String(bytes);

    public static string GetMD5FromString(string text) => MD5.GetMd5String(text);

    public static byte[] GetMD5(string text) => GetMD5(DefaultEncoding.GetBytes(text))!;

    public static byte[]? GetMD5(byte[]? bytes)
    {
        if (bytes == null)
            return null;
        // An MD5 digest is 16 bytes. This returns them raw, while the other digest methods return
        // text.
        var digest = new byte[16];
        MD5.Digest(bytes, digest);
        return digest;
    }

    // ---- helpers ----

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Callers name the folder that must not lie within the other first. SyncFolder asks both ways
    /// round; two equal paths pass, as neither lies inside the other.
    /// </summary>
    private static void RefuseInside(string inner, string outer, string what)
    {
        if (IsInside(inner, outer))
            throw new IOException("refusing to " + what + " between " + outer + " and " + inner + ", which lies inside it");
    }

    // Inside by the text of the full paths, or by where the links among their existing parts lead.
    private static bool IsInside(string path, string folder) =>
        StartsWithFolder(Path.GetFullPath(path), Path.GetFullPath(folder)) || StartsWithFolder(Resolve(path), Resolve(folder));

    private static bool StartsWithFolder(string path, string folder)
    {
        // Both sides lose a trailing separator and the folder then gets exactly one, so /a/bc is
        // not taken to lie in /a/b, and a folder does not lie inside itself.
        folder = Path.TrimEndingDirectorySeparator(folder);
        path = Path.TrimEndingDirectorySeparator(path);
        // A root such as / keeps its separator when trimmed, so none is added to it.
        if (!Path.EndsInDirectorySeparator(folder))
            folder += Path.DirectorySeparatorChar;
        return path.StartsWith(folder, StringComparison.Ordinal);
    }

    // The full path with each link among its existing leading parts replaced by where it leads. The
    // hop bound is the one the file system itself puts on chains of links.
    private static string Resolve(string path)
    {
        // Each round walks from the root, replaces the first link it meets and starts over, since
        // the new path may hold further links. If l in /x is a link to ../z, then /x/l/y becomes
        // /z/y.
        var full = Path.GetFullPath(path);
        for (int hop = 0; hop < 40; hop++)
        {
            var root = Path.GetPathRoot(full) ?? string.Empty;
            var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            var current = root;
            bool relinked = false;
            for (int i = 0; i < parts.Length && !relinked; i++)
            {
                current = Path.Combine(current, parts[i]);
                // Parts that do not exist yet cannot be links, so the rest stays as written. That
                // allows a target folder that has still to be created.
                if (!Path.Exists(current))
                    break;
                var link = new FileInfo(current).LinkTarget;
                if (link == null)
                    continue;
                // A relative link text counts from the folder holding the link, while a rooted one
                // replaces that folder, because Path.Combine drops what stands before a rooted
                // part.
                var resolved = Path.Combine(Path.GetDirectoryName(current) ?? root, link);
                // Puts the unvisited parts back behind the link's destination; GetFullPath then
                // folds any .. the link text brought in.
                full = Path.GetFullPath(Path.Join([resolved, .. parts[(i + 1)..]]));
                relinked = true;
            }
            if (!relinked)
                return full;
        }
        return full;
    }

    /// <summary>
    /// Null stays null, which GetFiles and the tree methods read as all files, and does not become
    /// an array holding a null pattern.
    /// </summary>
    private static string[]? OnePattern(string? pattern) => pattern == null ? null : [pattern];

    private static SearchOption Option(bool recursive) =>
        recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;

    // The direct files matching any of the patterns (all files for none); a file matching two
    // patterns appears twice, which every caller here tolerates.
    private static string[] DirectFiles(string folder, string[]? searchPatterns) =>
        GetFiles(folder, searchPatterns, SearchOption.TopDirectoryOnly);
}
