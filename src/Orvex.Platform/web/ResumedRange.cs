using System.Net.Http.Headers;

namespace Platform.Web;

/// <summary>
/// The check every resuming download makes of a 206 answer's Content-Range before it keeps the body:
/// a server that misreads the range must not leave a file that merely has the right length.
/// </summary>
public static class ResumedRange
{
    /// <summary>Where the part answered with <paramref name="range"/> goes, given <paramref name="start"/> bytes already kept.</summary>
    public static ResumedPart Check(ContentRangeHeaderValue? range, long start)
    {
        // An unknown total ("bytes 40-99/*") leaves the end unchecked.
        if (range is not { From: { } from } || range.Unit != "bytes" || (range.To is { } to && range.Length is { } length && to != length - 1))
            return ResumedPart.Mismatch;
        if (from == start) return ResumedPart.Continues;
        return from == 0 ? ResumedPart.FromStart : ResumedPart.Mismatch;
    }

    /// <summary>The failure told for a <see cref="ResumedPart.Mismatch"/>.</summary>
    public static string Describe(ContentRangeHeaderValue? range, long start) =>
        string.Format("the answer's range \"{0}\" does not continue the {1} bytes already downloaded to the end of the file", range?.ToString() ?? "", start);
}
