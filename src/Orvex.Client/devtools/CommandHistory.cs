using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform;

namespace Orvex.Debugger;

/// <summary>
/// The console's executed commands, oldest first, with a browsing position, kept as one JSON string
/// in the player preferences. The stored key and position are written for readers of the file but
/// ignored on load: browsing always starts after the newest command.
/// </summary>
public class CommandHistory
{
    // A stored text longer than this is not a history this console wrote; it is read as empty.
    private const int c_MaxStoredLength = 1 << 20;

    public string key;
    public int selected;
    public List<string> commands;

    public CommandHistory(string key)
    {
        this.key = key ?? "";
        commands = Parse(Prefs.GetString(this.key, ""));
        selected = commands.Count;
    }

    /// <summary>The commands of a stored history text; empty when it is empty, unreadable or holds no list.</summary>
    public static List<string> Parse(string? text)
    {
        var result = new List<string>();
        if (string.IsNullOrEmpty(text) || text.Length > c_MaxStoredLength) return result;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("commands", out var list)
                || list.ValueKind != JsonValueKind.Array) return result;
            foreach (var item in list.EnumerateArray())
                if (item.ValueKind == JsonValueKind.String) result.Add(item.GetString()!);
        }
        catch (JsonException)
        {
            result.Clear();
        }
        return result;
    }

    public void AddHistory(string command)
    {
        commands.Remove(command);
        commands.Add(command);
        if (commands.Count > OrvexDebugger.Instance.MaxHistoryNumber) commands.RemoveAt(0);
        selected = commands.Count;
        Save();
    }

    public string Last()
    {
        if (commands.Count == 0) return "";
        selected = Math.Max(0, selected - 1);
        return commands[selected];
    }

    public string Next()
    {
        if (commands.Count == 0) return "";
        selected = Math.Min(commands.Count, selected + 1);
        return selected == commands.Count ? "" : commands[selected];
    }

    public void Save()
    {
        Prefs.SetString(key, ToJson());
        Prefs.Save();
    }

    /// <summary>The stored form: key, position and commands, without spaces.</summary>
    public string ToJson()
    {
        var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("key", key);
            json.WriteNumber("selected", selected);
            json.WriteStartArray("commands");
            foreach (var command in commands) json.WriteStringValue(command);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
