using System.Text.Json;

namespace Platform;

/// <summary>
/// Player preferences: typed values by key in one JSON file, "prefs.json" in the data folder. Changes are
/// saved at the end of the frame in which they happen (and by <see cref="Save"/>), written to a
/// temporary file that then replaces the old one, so a crash never leaves a half-written file. A key
/// holds one kind of value; reading it as another kind gives the default, and so does reading as a
/// 32-bit integer one that the file holds beyond that range, which is kept as it is. A bad entry is
/// skipped and an unreadable file (one longer than <see cref="MaxFileBytes"/> among them) starts an
/// empty set; either way the file as it was is kept under a stamped name of its own first, so no
/// backup ever replaces an earlier one.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>A longer file is not read: it is set aside like an unreadable one.</summary>
    public const long MaxFileBytes = 16L << 20;

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    private static readonly Lock s_Lock = new();
    private static Dictionary<string, Entry>? s_Entries;
    private static bool s_Changed;

    public static string FilePath => Path.Combine(App.DataPath, FileName);

    public static bool HasKey(string key)
    {
        lock (s_Lock) return Entries.ContainsKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_Lock) return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int && e.Int is >= int.MinValue and <= int.MaxValue ? (int)e.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_Lock) return Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_Lock) return Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_Lock)
        {
            var entries = Entries;
            if (entries.TryGetValue(key, out var old) && old == entry) return;
            entries[key] = entry;
            s_Changed = true;
        }
    }

    public static void DeleteKey(string key)
    {
        lock (s_Lock)
        {
            if (Entries.Remove(key)) s_Changed = true;
        }
    }

    public static void DeleteAll()
    {
        lock (s_Lock)
        {
            if (Entries.Count == 0) return;
            Entries.Clear();
            s_Changed = true;
        }
    }

    /// <summary>Writes the file now when anything changed since it was last written.</summary>
    public static void Save()
    {
        lock (s_Lock)
        {
            if (!s_Changed || s_Entries is null) return;
            try
            {
                Write(s_Entries);
                s_Changed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Error($"Preferences not saved to {FilePath}: {e.Message}");
            }
        }
    }

    internal static void SaveIfChanged()
    {
        if (s_Changed) Save();
    }

    /// <summary>Forgets the loaded values (after the data folder changed); unsaved changes are written first.</summary>
    internal static void Unload()
    {
        lock (s_Lock)
        {
            if (s_Changed && s_Entries is not null) Save();
            s_Entries = null;
            s_Changed = false;
        }
    }

    private static Dictionary<string, Entry> Entries => s_Entries ??= Read();

    private static Dictionary<string, Entry> Read()
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var path = FilePath;
        TempFiles.RemoveStale(App.DataPath, FileName + ".tmp", _ => true);
        if (!File.Exists(path)) return entries;
        var bad = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(ReadBounded(path));
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                try
                {
                    entries[property.Name] = ReadEntry(property.Value);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
                {
                    bad.Add($"\"{property.Name}\" ({e.Message})");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or InvalidDataException)
        {
            // Keep the unreadable file for inspection instead of overwriting it with an empty set.
            var aside = BackupName(path);
            PlatformLog.Error($"Preferences file {path} is unreadable ({e.Message}); moved to {aside}, starting empty.");
            try { File.Move(path, aside, overwrite: false); } catch (IOException) { }
            entries.Clear();
            return entries;
        }
        if (bad.Count > 0)
        {
            // The next save leaves the bad entries out; the file as it was stays beside it.
            var aside = BackupName(path);
            PlatformLog.Error($"Preferences file {path} has unreadable entries {string.Join(", ", bad)}; they are skipped, the file is copied to {aside}.");
            try { File.Copy(path, aside, overwrite: false); } catch (IOException) { }
        }
        return entries;
    }

    // The length is checked on the open file, so one that grows after the check is still read only so far.
    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxFileBytes) throw new InvalidDataException($"it is longer than {MaxFileBytes} bytes");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static Entry ReadEntry(JsonElement value)
    {
        foreach (var typed in value.EnumerateObject())
        {
            return typed.Name switch
            {
                "int" => new Entry(Kind.Int, typed.Value.GetInt64(), 0, null),
                "float" => new Entry(Kind.Float, 0, typed.Value.GetDouble(), null),
                "string" => new Entry(Kind.String, 0, 0, typed.Value.GetString() ?? ""),
                _ => throw new JsonException($"unknown value kind \"{typed.Name}\""),
            };
        }
        throw new JsonException("no value");
    }

    // Stamped like the configuration stores' backups; a second one within the same second gets a number.
    private static string BackupName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = $"{path}.{stamp}.bad";
        for (int n = 1; File.Exists(name); n++) name = $"{path}.{stamp}-{n}.bad";
        return name;
    }

    private static void Write(Dictionary<string, Entry> entries)
    {
        var path = FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                json.WriteStartObject();
                foreach (var (key, e) in entries)
                {
                    json.WriteStartObject(key);
                    switch (e.Kind)
                    {
                        case Kind.Int: json.WriteNumber("int", e.Int); break;
                        case Kind.Float: json.WriteNumber("float", e.Float); break;
                        default: json.WriteString("string", e.Text); break;
                    }
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
