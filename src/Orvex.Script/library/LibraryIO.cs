/*
 * Gives scripts files, directories, file times, path handling, MD5 digests and Base64 through
 * handler objects that Load registers by name. A handler converts its script arguments to .NET
 * values, calls the host library and wraps the result, so little logic lies between script and
 * host. Arguments of a special type pass through BytesArg, LinesArg or TimeArg, which throw an
 * ExecutionException naming the type they got. Optional arguments are detected by comparing length
 * with their position, so length, not args.Length, tells what the script passed. The clock UnixNow
 * is also read by the sleep function of LibraryCoroutine.
 */
using System.Text;
using Orvex.Proto;
using Orvex.Runtime;

// The native-function classes carry their script names, lower case included.
#pragma warning disable CS8981

namespace Orvex.Library;

/// <summary>
/// The table "io". Paths go to the host's file operations unchanged: scripts reach whatever the
/// process may reach. What the file system refuses comes back as the host's own error, which the
/// interpreter reports with the script position.
/// </summary>
public static class LibraryIO
{
    /// <summary>Tick count of 1970-01-01 00:00:00 UTC.</summary>
    public const long BaseTime = 621355968000000000;

    /// <summary>Encoding bytes with it adds no byte-order mark; its preamble is the UTF-8 mark.</summary>
    public static Encoding DefaultEncoding { get; } = Encoding.UTF8;

    /// <summary>Whole milliseconds since 1970-01-01 UTC.</summary>
    public static long UnixNow => (DateTime.UtcNow.Ticks - BaseTime) / 10000;

    /// <summary>
    /// An explicit static constructor runs before the first static method or property of the class
    /// is used, so the provider is in place by the time EncodingArg looks up a name. The
    /// registration holds for the whole process.
    /// </summary>
    static LibraryIO()
    {
        // Code pages such as gbk are named by content and need the host's full encoding table.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    /// <summary>
    /// The text of each pair is the name scripts call, so changing it breaks scripts, while the
    /// class name is free. One handler instance serves all calls made through its name, so a
    /// handler must not keep per-call state in fields. Only readAllLines needs the Script, to build
    /// its result array.
    /// </summary>
    public static void Load(Script script)
    {
        script.AddLibrary("io", [
            ("unixNow", new unixNow()),
            ("toString", new toString()),
            ("toBytes", new toBytes()),
            ("readAll", new readAll()),
            ("writeAll", new writeAll()),
            ("readAllString", new readAllString()),
            ("writeAllString", new writeAllString()),
            ("readAllLines", new readAllLines(script)),
            ("writeAllLines", new writeAllLines()),
            ("appendAllText", new appendAllText()),
            ("appendAllLines", new appendAllLines()),
            ("fileExist", new fileExist()),
            ("pathExist", new pathExist()),
            ("createPath", new createPath()),
            ("deleteFile", new deleteFile()),
            ("deletePath", new deletePath()),
            ("copyFile", new copyFile()),
            ("moveFile", new moveFile()),
            ("movePath", new movePath()),
            ("getFiles", new getFiles()),
            ("getPaths", new getPaths()),
            ("getCreationTime", new getCreationTime()),
            ("getLastAccessTime", new getLastAccessTime()),
            ("getLastWriteTime", new getLastWriteTime()),
            ("setCreationTime", new setCreationTime()),
            ("setLastAccessTime", new setLastAccessTime()),
            ("setLastWriteTime", new setLastWriteTime()),
            ("getExtension", new getExtension()),
            ("getFileName", new getFileName()),
            ("getDirectoryName", new getDirectoryName()),
            ("changeExtension", new changeExtension()),
            ("combine", new combine()),
            ("getTempFileName", new getTempFileName()),
            ("getTempPath", new getTempPath()),
            ("md5", new md5()),
            ("md5Bytes", new md5Bytes()),
            ("md5HashToString", new md5HashToString()),
            ("toBase64", new toBase64()),
            ("fromBase64", new fromBase64()),
            ("workPath", new workPath()),
            ("lineArgs", new lineArgs()),
        ], 0);
    }

    // ---- argument helpers

    private static Encoding EncodingArg(ScriptValue[] args, int index, int length) =>
        length > index ? Encoding.GetEncoding(args[index].ToString()) : DefaultEncoding;

    /// <summary>
    /// The cast gives null both for null and for an object of another type, so both end in the
    /// exception. A string is not converted; scripts use toBytes for that. No copy is made here.
    /// </summary>
    private static byte[] BytesArg(ScriptValue value) =>
        value.Value as byte[] ?? throw new ExecutionException("参数不是 byte[] : " + value.ValueTypeName);

    /// <summary>
    /// Converts the elements in order to the strings that WriteLines takes. An element that
    /// converts to null stays null in the result and is written as an empty line, because the
    /// writer puts out nothing for a null string.
    /// </summary>
    private static string?[] LinesArg(ScriptValue value)
    {
        var array = value.Get<ScriptArray>() ?? throw new ExecutionException("参数不是 Array : " + value.ValueTypeName);
        var lines = new string?[array.Length()];
        for (var i = 0; i < lines.Length; i++) lines[i] = (string?)OrvexUtil.ChangeType(array[i], OrvexUtil.TYPE_STRING);
        return lines;
    }

    /// <summary>
    /// Accepts only a value that already holds a DateTime; numbers and text are not parsed.
    /// </summary>
    private static DateTime TimeArg(ScriptValue value) =>
        value.Value as DateTime? ?? throw new ExecutionException("参数不是 DateTime : " + value.ValueTypeName);

    // Each line ends with a line feed. The writer puts the encoding's mark first only at position 0,
    // that is into a file that is new or empty.
    private static void WriteLines(string path, string?[] lines, Encoding encoding, bool append)
    {
        // Create empties an existing file, while Append keeps it and starts at its end; both make
        // a missing file. The writer is declared after the stream and therefore disposed first, so
        // its buffered text is flushed while the stream is still open.
        using var stream = new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write);
        using var writer = new StreamWriter(stream, encoding);
        foreach (var line in lines)
        {
            // The line feed is written by hand because WriteLine would use the platform's own line
            // ending. The entries "a" and "b" become a\nb\n on every system.
            writer.Write(line);
            writer.Write('\n');
        }
    }

    /// <summary>
    /// Uses a StreamWriter as WriteLines does, so the same rule for the encoding's mark applies:
    /// with the default encoding, appending to a new file puts the UTF-8 mark first. The function
    /// writeAllString writes bare encoded bytes and adds no mark.
    /// </summary>
    private static void AppendText(string path, string text, Encoding encoding)
    {
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write);
        using var writer = new StreamWriter(stream, encoding);
        writer.Write(text);
    }

    /// <summary>The range of md5 and toBase64: offset default 0, count default the whole length.</summary>
    private static (int Offset, int Count) Range(byte[] bytes, ScriptValue[] args, int length) =>
        (length > 1 ? args[1].ToInt32() : 0, length > 2 ? args[2].ToInt32() : bytes.Length);

    /// <summary>
    /// Shared by md5 and md5Bytes. The type of argument 0 decides what the later ones mean: after a
    /// string, argument 1 is a flag that makes the string a file path; after a byte array,
    /// arguments 1 and 2 are offset and count. An object that is neither a byte array nor a stream
    /// gives null.
    /// </summary>
    private static byte[]? Md5(ScriptValue[] args, int length)
    {
        var value = args[0];
        if (value.valueType == ScriptValue.stringValueType)
        {
            if (length > 1 && args[1].IsTrue)
            {
                // With the flag set the content of the file is hashed, otherwise the text itself:
                // md5("a.txt") digests those five characters, md5("a.txt", true) the file of that
                // name. FileShare.Read lets other readers open the file meanwhile.
                using var stream = new FileStream(value.stringValue, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
                return OrvexMD5.GetMd5Bytes(stream);
            }
            return OrvexMD5.GetMd5Bytes(value.stringValue);
        }
        // Values that are neither strings nor objects are an error here, while an object of an
        // unsuitable class reaches the default case below and gives null.
        if (value.valueType != ScriptValue.scriptValueType)
            throw new ExecutionException("md5 不支持的参数类型 : " + value.ValueTypeName);
        switch (value.Value)
        {
            // The stream is passed on without being rewound or closed here; closing it stays with
            // whoever opened it.
            case Stream stream: return OrvexMD5.GetMd5Bytes(stream);
            case byte[] bytes:
                // For an array of 10 bytes, md5(bytes, 2, 3) gives offset 2 and count 3, so the
                // bytes at index 2 to 4 are digested.
                var (offset, count) = Range(bytes, args, length);
                return OrvexMD5.GetMd5Bytes(bytes, offset, count);
            default: return null;
        }
    }

    // ---- the functions, in registration order

    private sealed class unixNow : OrvexHandle
    {
        /// <summary>
        /// A tick is 100 nanoseconds, so UnixNow divides by 10000 and drops the rest: 25000 ticks
        /// after BaseTime read as 2.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(UnixNow);
    }

    private sealed class toString : OrvexHandle
    {
        /// <summary>
        /// GetString does not strip a byte-order mark, so one at the start of the bytes stays in
        /// the string as its first character.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            new(EncodingArg(args, 1, length).GetString(BytesArg(args[0])));
    }

    private sealed class toBytes : OrvexHandle
    {
        /// <summary>
        /// GetBytes adds no mark, so the result holds the encoded text and nothing else.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            ScriptValue.CreateValue(EncodingArg(args, 1, length).GetBytes(args[0].ToString()));
    }

    private sealed class readAll : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            ScriptValue.CreateValue(File.ReadAllBytes(args[0].ToString()));
    }

    private sealed class writeAll : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // The type check in BytesArg runs before the file is opened, so a wrong second
            // argument leaves an existing file as it was. Otherwise its old content is replaced.
            File.WriteAllBytes(args[0].ToString(), BytesArg(args[1]));
            return ScriptValue.Null;
        }
    }

    private sealed class readAllString : OrvexHandle
    {
        // Decoded by hand: the host's text reader would drop a leading mark that scripts expect to see.
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            new(EncodingArg(args, 1, length).GetString(File.ReadAllBytes(args[0].ToString())));
    }

    private sealed class writeAllString : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // The text is encoded in full before the file is opened, so an unknown encoding name
            // throws while the old content is still intact.
            File.WriteAllBytes(args[0].ToString(), EncodingArg(args, 2, length).GetBytes(args[1].ToString()));
            return ScriptValue.Null;
        }
    }

    private sealed class readAllLines(Script script) : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Unlike readAllString, this goes through the host's text reader: a leading mark is
            // dropped and, where it is recognised, overrides the encoding asked for. Both \n and
            // \r\n end a line, and a final line ending adds no empty entry, so a\nb\n gives two
            // lines.
            var lines = File.ReadAllLines(args[0].ToString(), EncodingArg(args, 1, length));
            var array = new ScriptArray(script);
            array.SetArrayCapacity(lines.Length);
            foreach (var line in lines) array.Add(new ScriptValue(line));
            return new ScriptValue(array);
        }
    }

    private sealed class writeAllLines : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Lines and encoding are resolved before WriteLines opens the file, which empties it;
            // a bad argument therefore cannot cost the old content.
            WriteLines(args[0].ToString(), LinesArg(args[1]), EncodingArg(args, 2, length), false);
            return ScriptValue.Null;
        }
    }

    private sealed class appendAllText : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // No line feed is added, so appending "a" and then "b" leaves ab.
            AppendText(args[0].ToString(), args[1].ToString(), EncodingArg(args, 2, length));
            return ScriptValue.Null;
        }
    }

    private sealed class appendAllLines : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // The first line starts right at the end of the file. If the file holds x without a
            // final line feed, appending the line "a" gives xa\n.
            WriteLines(args[0].ToString(), LinesArg(args[1]), EncodingArg(args, 2, length), true);
            return ScriptValue.Null;
        }
    }

    private sealed class fileExist : OrvexHandle
    {
        /// <summary>
        /// False also for a directory, and for a path that is invalid or may not be read;
        /// File.Exists does not throw in those cases.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => ProtoUtil.Bool(File.Exists(args[0].ToString()));
    }

    private sealed class pathExist : OrvexHandle
    {
        /// <summary>
        /// The counterpart of fileExist: a path that names a file gives false.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => ProtoUtil.Bool(Directory.Exists(args[0].ToString()));
    }

    private sealed class createPath : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var path = args[0].ToString();
            // The result tells whether the directory was missing, since CreateDirectory alone
            // accepts an existing one silently. Missing parents are created too. A file of the
            // same name passes this test and then makes CreateDirectory throw.
            if (Directory.Exists(path)) return ScriptValue.False;
            Directory.CreateDirectory(path);
            return ScriptValue.True;
        }
    }

    private sealed class deleteFile : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var path = args[0].ToString();
            // File.Delete is silent about a missing file, so this test is what makes the result
            // false. A directory path gives false as well and is left alone.
            if (!File.Exists(path)) return ScriptValue.False;
            File.Delete(path);
            return ScriptValue.True;
        }
    }

    private sealed class deletePath : OrvexHandle
    {
        // Never recursive: a directory that still holds anything is the host's error.
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var path = args[0].ToString();
            // Directory.Delete throws for a missing directory; the test turns that case into
            // false.
            if (!Directory.Exists(path)) return ScriptValue.False;
            Directory.Delete(path, false);
            return ScriptValue.True;
        }
    }

    private sealed class copyFile : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Without a true third argument an existing target makes the copy fail. The target is
            // a full file name, not the directory to copy into.
            File.Copy(args[0].ToString(), args[1].ToString(), length > 2 && args[2].IsTrue);
            return ScriptValue.Null;
        }
    }

    private sealed class moveFile : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // The false means that an existing target is an error; unlike copyFile, there is no
            // script argument to allow overwriting.
            File.Move(args[0].ToString(), args[1].ToString(), false);
            return ScriptValue.Null;
        }
    }

    private sealed class movePath : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // The target is the new path of the directory itself and must not exist yet: to move a
            // into b, a script passes "b/a", not "b".
            Directory.Move(args[0].ToString(), args[1].ToString());
            return ScriptValue.Null;
        }
    }

    /// <summary>
    /// Shared by getFiles and getPaths. The flag is the third argument, so a script that wants
    /// subdirectories must pass a pattern too, as in getFiles("d", "*", true).
    /// </summary>
    private static SearchOption Search(ScriptValue[] args, int length) =>
        length > 2 && args[2].IsTrue ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;

    private sealed class getFiles : OrvexHandle
    {
        /// <summary>
        /// The pattern knows the wildcards * and ? and is no regular expression. Results start with
        /// the directory as it was passed, so a relative argument gives relative paths, and their
        /// order is not guaranteed.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => ScriptValue.CreateValue(
            Directory.GetFiles(args[0].ToString(), length > 1 ? args[1].ToString() : "*", Search(args, length)));
    }

    private sealed class getPaths : OrvexHandle
    {
        /// <summary>
        /// Takes the same arguments as getFiles but lists directories only; the starting directory
        /// is not among them.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => ScriptValue.CreateValue(
            Directory.GetDirectories(args[0].ToString(), length > 1 ? args[1].ToString() : "*", Search(args, length)));
    }

    // ---- file times: (path, directory, utc) to read, (path, time, directory, utc) to write

    private enum TimeKind { Creation, LastAccess, LastWrite }

    /// <summary>
    /// Serves the three reading functions, which differ only in the kind they pass. Both flags
    /// default to false, so a call with just a path reads a file's time in local time.
    /// </summary>
    private static ScriptValue GetTime(ScriptValue[] args, int length, TimeKind kind)
    {
        var path = args[0].ToString();
        var directory = length > 1 && args[1].IsTrue;
        var utc = length > 2 && args[2].IsTrue;
        // The last arm stands for LastWrite with both flags true. It is a discard, so a new
        // TimeKind would land there unnoticed unless it gets four arms of its own. For a missing
        // path these host calls do not throw but return a fixed date in the year 1601.
        var time = (kind, directory, utc) switch
        {
            (TimeKind.Creation, false, false) => File.GetCreationTime(path),
            (TimeKind.Creation, false, true) => File.GetCreationTimeUtc(path),
            (TimeKind.Creation, true, false) => Directory.GetCreationTime(path),
            (TimeKind.Creation, true, true) => Directory.GetCreationTimeUtc(path),
            (TimeKind.LastAccess, false, false) => File.GetLastAccessTime(path),
            (TimeKind.LastAccess, false, true) => File.GetLastAccessTimeUtc(path),
            (TimeKind.LastAccess, true, false) => Directory.GetLastAccessTime(path),
            (TimeKind.LastAccess, true, true) => Directory.GetLastAccessTimeUtc(path),
            (TimeKind.LastWrite, false, false) => File.GetLastWriteTime(path),
            (TimeKind.LastWrite, false, true) => File.GetLastWriteTimeUtc(path),
            (TimeKind.LastWrite, true, false) => Directory.GetLastWriteTime(path),
            _ => Directory.GetLastWriteTimeUtc(path),
        };
        return ScriptValue.CreateValue(time);
    }

    /// <summary>
    /// The time takes position 1, so the flags sit one place later than in GetTime: directory at 2,
    /// utc at 3. To set a file's time in UTC a script passes (path, time, false, true).
    /// </summary>
    private static ScriptValue SetTime(ScriptValue[] args, int length, TimeKind kind)
    {
        var path = args[0].ToString();
        var time = TimeArg(args[1]);
        var directory = length > 2 && args[2].IsTrue;
        var utc = length > 3 && args[3].IsTrue;
        // For a DateTime of unspecified kind the utc flag decides whether it is taken as UTC or as
        // local time. As in GetTime, the default case is LastWrite with both flags true, and a new
        // kind would need its own cases.
        switch (kind, directory, utc)
        {
            case (TimeKind.Creation, false, false): File.SetCreationTime(path, time); break;
            case (TimeKind.Creation, false, true): File.SetCreationTimeUtc(path, time); break;
            case (TimeKind.Creation, true, false): Directory.SetCreationTime(path, time); break;
            case (TimeKind.Creation, true, true): Directory.SetCreationTimeUtc(path, time); break;
            case (TimeKind.LastAccess, false, false): File.SetLastAccessTime(path, time); break;
            case (TimeKind.LastAccess, false, true): File.SetLastAccessTimeUtc(path, time); break;
            case (TimeKind.LastAccess, true, false): Directory.SetLastAccessTime(path, time); break;
            case (TimeKind.LastAccess, true, true): Directory.SetLastAccessTimeUtc(path, time); break;
            case (TimeKind.LastWrite, false, false): File.SetLastWriteTime(path, time); break;
            case (TimeKind.LastWrite, false, true): File.SetLastWriteTimeUtc(path, time); break;
            case (TimeKind.LastWrite, true, false): Directory.SetLastWriteTime(path, time); break;
            default: Directory.SetLastWriteTimeUtc(path, time); break;
        }
        return ScriptValue.Null;
    }

    private sealed class getCreationTime : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => GetTime(args, length, TimeKind.Creation);
    }

    private sealed class getLastAccessTime : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => GetTime(args, length, TimeKind.LastAccess);
    }

    private sealed class getLastWriteTime : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => GetTime(args, length, TimeKind.LastWrite);
    }

    private sealed class setCreationTime : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => SetTime(args, length, TimeKind.Creation);
    }

    private sealed class setLastAccessTime : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => SetTime(args, length, TimeKind.LastAccess);
    }

    private sealed class setLastWriteTime : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => SetTime(args, length, TimeKind.LastWrite);
    }

    // ---- path arithmetic

    private sealed class getExtension : OrvexHandle
    {
        /// <summary>
        /// The result includes the dot and covers only the last part: "a.tar.gz" gives ".gz". A
        /// name without an extension gives an empty string.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Path.GetExtension(args[0].ToString()));
    }

    private sealed class getFileName : OrvexHandle
    {
        /// <summary>
        /// The extension is dropped only when a second argument is present and not true: "d/a.txt"
        /// alone gives "a.txt", with false it gives "a".
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(length > 1 && !args[1].IsTrue
            ? Path.GetFileNameWithoutExtension(args[0].ToString())
            : Path.GetFileName(args[0].ToString()));
    }

    private sealed class getDirectoryName : OrvexHandle
    {
        /// <summary>
        /// Works on the text alone, without looking at the disk. "d/a.txt" gives "d", while "d/e/"
        /// only loses its final separator and gives "d/e".
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Path.GetDirectoryName(args[0].ToString()));
    }

    private sealed class changeExtension : OrvexHandle
    {
        /// <summary>
        /// Changes the string, not a file on disk. The new extension may come with or without its
        /// dot: "a.txt" becomes "a.md" with either "md" or ".md".
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            new(Path.ChangeExtension(args[0].ToString(), args[1].ToString()));
    }

    private sealed class combine : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // Path.Combine takes the paths from the whole array, so it is sized by length to hold
            // just what the script passed. A rooted part discards those before it: "a" and "/b"
            // give "/b".
            var paths = new string[length];
            for (var i = 0; i < length; i++) paths[i] = args[i].ToString();
            return new ScriptValue(Path.Combine(paths));
        }
    }

    private sealed class getTempFileName : OrvexHandle
    {
        /// <summary>
        /// More than a name: the host creates an empty file and returns its full path, so the
        /// script has to delete it when done.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Path.GetTempFileName());
    }

    private sealed class getTempPath : OrvexHandle
    {
        /// <summary>
        /// The path ends with a separator, so a file name can be appended directly.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Path.GetTempPath());
    }

    // ---- digests and Base64

    private sealed class md5 : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            // The null that Md5 returns for an unsuitable object becomes script null and is kept
            // away from HashToString.
            var hash = Md5(args, length);
            return hash == null ? ScriptValue.Null : new ScriptValue(OrvexMD5.HashToString(hash));
        }
    }

    private sealed class md5Bytes : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => ScriptValue.CreateValue(Md5(args, length));
    }

    private sealed class md5HashToString : OrvexHandle
    {
        /// <summary>
        /// Uses the same formatting as md5, so a digest from md5Bytes can be turned into the text
        /// that md5 gives.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(OrvexMD5.HashToString(BytesArg(args[0])));
    }

    private sealed class toBase64 : OrvexHandle
    {
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length)
        {
            var value = args[0];
            // A string is taken as UTF-8 and encoded whole, so offset and count are not looked at;
            // "abc" gives "YWJj". The range applies to byte arrays only.
            if (value.valueType == ScriptValue.stringValueType)
                return new ScriptValue(Convert.ToBase64String(Encoding.UTF8.GetBytes(value.stringValue)));
            var bytes = BytesArg(value);
            var (offset, count) = Range(bytes, args, length);
            return new ScriptValue(Convert.ToBase64String(bytes, offset, count));
        }
    }

    private sealed class fromBase64 : OrvexHandle
    {
        /// <summary>
        /// Returns bytes, not text, so a string encoded by toBase64 also needs toString to come
        /// back. Input that is not valid Base64 makes the host throw.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) =>
            ScriptValue.CreateValue(Convert.FromBase64String(args[0].ToString()));
    }

    private sealed class workPath : OrvexHandle
    {
        /// <summary>
        /// The current directory belongs to the whole process, and relative paths given to the
        /// other functions are resolved against it.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => new(Environment.CurrentDirectory);
    }

    private sealed class lineArgs : OrvexHandle
    {
        /// <summary>
        /// Element 0 is the program itself, so the arguments proper start at index 1.
        /// </summary>
        public ScriptValue Call(ScriptValue obj, ScriptValue[] args, int length) => ScriptValue.CreateValue(Environment.GetCommandLineArgs());
    }
}
