using Orvex.Library;

namespace Orvex;

public partial class Script
{
    private OrvexJsonDeserializer? m_JsonDeserializer;

    /// <summary>
    /// Reads one JSON value into this engine's arrays and maps. The reader is reset afterwards, also
    /// after a failure, so that it holds no text between calls.
    /// </summary>
    public ScriptValue ParseJson(string json, bool supportLong = true, bool supportIntern = false)
    {
        var reader = m_JsonDeserializer ??= new OrvexJsonDeserializer(this);
        try
        {
            return reader.Parse(json, supportLong, supportIntern);
        }
        finally
        {
            reader.Reset();
        }
    }

    /// <summary>
    /// Loads the older library: the aliases copy the current globals' values, and the tables `array`,
    /// `string` and `table` replace any globals of those names. Loading again takes fresh copies.
    /// </summary>
    public void LoadLibraryV1()
    {
        LibraryV1.LibraryBasis.Load(this);
        LibraryV1.LibraryArray.Load(this);
        LibraryV1.LibraryString.Load(this);
        LibraryV1.LibraryTable.Load(this);
    }
}
