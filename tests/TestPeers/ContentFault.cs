namespace TestPeers;

/// <summary>
/// What the content server does wrong on one path. <see cref="Statuses"/> answers the first requests
/// with those statuses in turn (500 then the file: [500]); <see cref="Status"/> answers every request
/// so. A delay comes before the answer; <see cref="TruncateAfter"/> sends that many bytes of the body
/// and then drops the connection. <see cref="RangeFrom"/> answers a range request with the part from
/// that position instead of the one asked for, as a server that misreads the range would.
/// </summary>
public sealed record ContentFault
{
    public int? Status { get; init; }
    public int[] Statuses { get; init; } = [];
    public TimeSpan Delay { get; init; }
    public long? TruncateAfter { get; init; }
    public bool IgnoreRange { get; init; }
    public bool NoContentLength { get; init; }
    public long? RangeFrom { get; init; }

    public static ContentFault Code(int status) => new() { Status = status };

    public static ContentFault Then(params int[] statuses) => new() { Statuses = statuses };

    public static ContentFault Slow(TimeSpan delay) => new() { Delay = delay };

    public static ContentFault Cut(long after) => new() { TruncateAfter = after };
}
