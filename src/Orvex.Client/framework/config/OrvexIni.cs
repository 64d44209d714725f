using System.Text;

namespace Orvex.Ini;

/// <summary>
/// The one INI dialect of the client, as an in-memory document. The reader is strict: a malformed
/// line stops it with an error naming the line. Comments are kept (each one attaches to every key
/// after it) and written back, and values carry line breaks as the escape "\n".
/// </summary>
public class OrvexIni
{
    private static readonly Encoding s_Utf8 = new UTF8Encoding(false);
    private static readonly string[] s_CommentMarkers = ["//", "#", ";"];
    private const string c_FormatHint = "注释使用 # ; //  数据格式为 key=value, 不支持回车";

    protected readonly Dictionary<string, OrvexIniSection> m_ConfigData = new(StringComparer.Ordinal);

    /// <summary>The file the document was read from and is saved to; null for text or bytes.</summary>
    public string? File { get; set; }

    public void InitFormString(string text)
    {
        m_ConfigData.Clear();
        try
        {
            Parse(text);
        }
        catch (Exception e)
        {
            throw new InvalidDataException("initialize is error : " + e, e);
        }
    }

    public void InitFormBuffer(byte[] buffer, Encoding encoding) => InitFormString(encoding.GetString(buffer));

    public void InitFormFile(string file, Encoding encoding)
    {
        byte[] bytes;
        using (var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read))
        {
            File = file;
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        InitFormString(encoding.GetString(bytes));
    }

    private void Parse(string text)
    {
        var lines = text.Split('\n');
        string section = string.Empty;
        string comment = string.Empty;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0)
                continue;
            if (IsComment(line))
            {
                comment = line;
                continue;
            }
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1].Trim();
                if (section.Length == 0)
                    throw new InvalidDataException(string.Format("{0}行填写错误,{1}, 区间值不能为空,{2}", i + 1, line, text));
                continue;
            }
            int eq = line.IndexOf('=');
            if (eq < 0)
                throw new InvalidDataException(string.Format("{0}行填写错误,{1}, {2},{3}", i + 1, line, c_FormatHint, text));
            Set(section, line[..eq].Trim(), line[(eq + 1)..].Trim().Replace("\\n", "\n"), comment);
        }
    }

    private static bool IsComment(string trimmed)
    {
        foreach (var marker in s_CommentMarkers)
            if (trimmed.StartsWith(marker, StringComparison.Ordinal))
                return true;
        return false;
    }

    public void Set(string section, string key, string? value) => Set(section, key, value, null);

    private string? Stored(string? section, string key) =>
        section != null && m_ConfigData.TryGetValue(section, out var entry) ? entry.Get(key)?.value : null;

    // The key line as written, trimmed the way the reader trims it.
    private static bool ReadsAsHeader(string key, string? value) =>
        value != null && (key + "=" + value.Replace("\n", "\\n")).Trim().EndsWith(']');

    /// <summary>
    /// Stores a key; null for value or comment keeps what is stored. Whatever the reader would take
    /// differently once written out is refused, since it would make the next read fail or come back
    /// changed: a line feed in a section, key or comment, a comment without its marker, a section or key
    /// with blanks at either end (a section of blanks only, too), a key holding "=" or starting with a
    /// comment marker or making its line look like a section header, a value holding a backslash before
    /// "n". Blanks around a value are the one loss the format keeps.
    /// </summary>
    public void Set(string section, string key, string? value, string? comment)
    {
        string? reason = null;
        if (section != null && section.Contains('\n'))
            reason = " section 包含回车";
        else if (section != null && section.Trim() != section)
            reason = " section 首尾不能有空白";
        else if (key != null && key.Contains('\n'))
            reason = " key 包含回车";
        else if (key != null && key.Trim() != key)
            reason = " key 首尾不能有空白";
        else if (key != null && key.Contains('='))
            reason = " key 不能包含 =";
        else if (key != null && IsComment(key))
            reason = " key 不能以 # ; // 开头";
        else if (comment != null && comment.Contains('\n'))
            reason = " comment 包含回车";
        else if (comment != null && comment.Trim().Length > 0 && !IsComment(comment.Trim()))
            reason = " comment 必须以 # ; // 开头";
        else if (value != null && value.Contains("\\n", StringComparison.Ordinal))
            reason = " value 不能包含 \\n";
        else if (key != null && key.StartsWith('[') && ReadsAsHeader(key, value ?? Stored(section, key)))
            reason = " key 以 [ 开头且行以 ] 结尾会被读成区间";
        if (reason != null)
            throw new ArgumentException("section:" + section + " key:" + key + " comment:" + comment + reason);

        if (!m_ConfigData.TryGetValue(section!, out var entry))
        {
            entry = new OrvexIniSection(section!);
            m_ConfigData.Add(section!, entry);
        }
        entry.Set(key!, value, comment);
    }

    public string? Get(string? section, string key)
    {
        if (m_ConfigData.Count == 0 || !m_ConfigData.TryGetValue(section ?? string.Empty, out var entry))
            return null;
        return entry.Get(key)?.value;
    }

    public string? GetDef(string? section, string key, string? def) => Get(section, key) ?? def;

    public bool Has(string key) => Has(string.Empty, key);

    public bool Has(string? section, string key) => Get(section, key) != null;

    public bool Remove(string section, string key) =>
        m_ConfigData.TryGetValue(section, out var entry) && entry.Remove(key);

    public bool RemoveSection(string section) => m_ConfigData.Remove(section);

    public void Clear() => m_ConfigData.Clear();

    public string BuilderString()
    {
        var builder = new StringBuilder();
        if (m_ConfigData.TryGetValue(string.Empty, out var root))
            AppendKeys(builder, root);
        foreach (var name in m_ConfigData.Keys.Where(n => n.Length > 0).Order(StringComparer.InvariantCulture))
        {
            builder.Append('[').Append(name).Append("]\n");
            AppendKeys(builder, m_ConfigData[name]);
        }
        return builder.ToString();
    }

    private static void AppendKeys(StringBuilder builder, OrvexIniSection section)
    {
        foreach (var (key, data) in section.Datas)
        {
            // A key set without a value has nothing to store; writing "key=" would read back as "".
            if (data.value == null)
                continue;
            if (!string.IsNullOrEmpty(data.comment))
                builder.Append(data.comment).Append('\n');
            builder.Append(key).Append('=').Append(data.value.Replace("\n", "\\n")).Append('\n');
        }
    }

    public void SaveToFile()
    {
        if (string.IsNullOrEmpty(File))
            return;
        FileUtil.WriteReplacing(File, s_Utf8.GetBytes(BuilderString()));
    }
}
