using System.Globalization;
using System.Text;
using Orvex.Ini;

namespace Orvex.Config;

/// <summary>
/// A typed configuration store over one INI file, rewritten after every change. Operations without a
/// section work on the default section "". A file that failed to read is never overwritten: before the
/// first write it is moved aside, so the keys after its bad line survive for inspection.
/// </summary>
public class StorageConfig : OrvexIni
{
    private bool m_ReadFailed;

    public void Init(string fileName)
    {
        FileUtil.CreateDirectoryByFile(Path.GetFullPath(fileName));
        try
        {
            InitFormFile(fileName, Encoding.UTF8);
        }
        catch (InvalidDataException)
        {
            m_ReadFailed = true;
            throw;
        }
    }

    public int GetInt(string key) => GetInt(string.Empty, key, 0);

    public int GetInt(string key, int def) => GetInt(string.Empty, key, def);

    public int GetInt(string section, string key) => GetInt(section, key, 0);

    public int GetInt(string section, string key, int def) =>
        Get(section, key) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : def;

    public float GetFloat(string key) => GetFloat(string.Empty, key, 0f);

    public float GetFloat(string key, float def) => GetFloat(string.Empty, key, def);

    public float GetFloat(string section, string key) => GetFloat(section, key, 0f);

    public float GetFloat(string section, string key, float def) =>
        Get(section, key) is { } text && float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float value) ? value : def;

    public bool GetBool(string key) => GetBool(string.Empty, key, false);

    public bool GetBool(string key, bool def) => GetBool(string.Empty, key, def);

    public bool GetBool(string section, string key) => GetBool(section, key, false);

    public bool GetBool(string section, string key, bool def) =>
        Get(section, key) is { } text && bool.TryParse(text, out bool value) ? value : def;

    public string GetString(string key) => GetStringSection(string.Empty, key, string.Empty);

    public string GetString(string key, string def) => GetStringSection(string.Empty, key, def);

    public string GetStringSection(string section, string key) => GetStringSection(section, key, string.Empty);

    public string GetStringSection(string section, string key, string def) => Get(section, key) ?? def;

    public bool HasKey(string key) => Has(key);

    public bool HasKey(string section, string key) => Has(section, key);

    public void SetInt(string key, int value) => SetInt(string.Empty, key, value);

    public void SetInt(string section, string key, int value) => Store(section, key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => SetFloat(string.Empty, key, value);

    public void SetFloat(string section, string key, float value) => Store(section, key, FloatText(value));

    public void SetBool(string key, bool value) => SetBool(string.Empty, key, value);

    public void SetBool(string section, string key, bool value) => Store(section, key, value ? "True" : "False");

    public void SetString(string key, string? value) => SetString(string.Empty, key, value);

    public void SetString(string section, string key, string? value) => Store(section, key, value);

    /// <summary>The text form of a float: at most 7 significant digits, exponent for extremes.</summary>
    public static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private void Store(string section, string key, string? text)
    {
        Set(section, key, text);
        Save();
    }

    public void DeleteKey(string key) => DeleteKey(string.Empty, key);

    public void DeleteKey(string section, string key)
    {
        Remove(section, key);
        Save();
    }

    public void DeleteSection(string section)
    {
        RemoveSection(section);
        Save();
    }

    public void DeleteAll()
    {
        Clear();
        Save();
    }

    public void Save()
    {
        if (string.IsNullOrEmpty(File))
            return;
        if (m_ReadFailed)
            MoveBadFileAside(File);
        SaveToFile();
    }

    private void MoveBadFileAside(string file)
    {
        if (System.IO.File.Exists(file))
        {
            var aside = file + "." + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".bad";
            FileUtil.MoveFile(file, aside, true);
            logger.error("配置文件读取失败, 原文件已移至: " + aside);
        }
        m_ReadFailed = false;
    }

    public void DeleteFile()
    {
        if (!string.IsNullOrEmpty(File))
            FileUtil.DeleteFile(File);
    }

    /// <summary>Whether a player id or patch name is one plain file-name segment.</summary>
    internal static bool IsSafeSegment(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(s_Separators) < 0;

    private static readonly char[] s_Separators = ['/', '\\', '\0', ':'];

    /// <summary>
    /// Binds the store to <c>folder + "/" + name + ".ini"</c>. A name that is not one safe path segment
    /// would put the file elsewhere: the store then stays without a file, and the log says why.
    /// </summary>
    internal void InitSegment(string folder, string? name, string what)
    {
        if (!IsSafeSegment(name))
        {
            logger.error(what + " [" + name + "] 不是合法的文件名, 配置不会保存");
            return;
        }
        Init(folder + "/" + name + ".ini");
    }
}
