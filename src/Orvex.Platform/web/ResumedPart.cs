namespace Platform.Web;

/// <summary>How a 206 answer to a request for the rest of a file ("bytes=N-") stands to the N bytes already kept.</summary>
public enum ResumedPart
{
    /// <summary>It starts at byte N and runs to the file's end: it may be appended.</summary>
    Continues,

    /// <summary>It is the file from its start: it replaces what was kept.</summary>
    FromStart,

    /// <summary>Any other range: appended, or written over, it would corrupt the file.</summary>
    Mismatch,
}
