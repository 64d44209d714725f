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
}
