namespace Platform.Web;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused or dropped connection, failed name lookup, time-out, rejected certificate, abort.</summary>
    ConnectionError,
    /// <summary>An answer with an error status (400 and above).</summary>
    ProtocolError,
    /// <summary>The answer arrived but the download target could not take it (a file that cannot be written).</summary>
    DataProcessingError,
}
