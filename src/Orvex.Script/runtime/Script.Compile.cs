using Orvex.Compile;

namespace Orvex;

// The compile half of loading: file search, and source or compiled buffers to units. Running the
// units belongs to the interpreter.
public partial class Script
{
    /// <summary>The first existing file among the name itself, the search paths and the option's search paths; null when none.</summary>
    public string? SearchFile(string fileName, CompileOption? option)
    {
        if (File.Exists(fileName)) return fileName;
        foreach (var path in m_SearchPaths)
        {
            var file = Path.Combine(path, fileName);
            if (File.Exists(file)) return file;
        }
        if (option != null)
        {
            foreach (var path in option.searchPaths)
            {
                var file = Path.Combine(path, fileName);
                if (File.Exists(file)) return file;
            }
        }
        return null;
    }

    /// <summary>Source text to units, imported files first; a null or empty text gives no units.</summary>
    public SerializeData[] CompileString(string? breviary, string? buffer, CompileOption? option) =>
        string.IsNullOrEmpty(buffer) ? [] : Serializer.Serialize(breviary, buffer, m_SearchPaths.ToArray(), option);

    /// <summary>
    /// A buffer that starts with the zero byte and the compiled-script marker is read as compiled units;
    /// any other is decoded with <see cref="Encoding"/> and compiled as source.
    /// </summary>
    public SerializeData[] CompileBuffer(string? breviary, byte[] buffer, int index, int count, CompileOption? option)
    {
        if (count <= 0) return [];
        if (Deserializer.IsCompiled(buffer, index, count)) return Deserializer.Deserialize(buffer, index, count);
        return CompileString(breviary, Encoding.GetString(buffer, index, count), option);
    }
}
