namespace TestPeers;

/// <summary>How <see cref="DnsTestServer"/> answers instead of resolving.</summary>
public enum DnsFault
{
    None,
    /// <summary>Status 3 (no such name) for every name.</summary>
    Status3,
    /// <summary>Status 0 without an "Answer" list.</summary>
    NoAnswer,
    /// <summary>Only IPv6 (type 28) records.</summary>
    OnlyIpv6,
    /// <summary>A 200 answer whose body is not JSON.</summary>
    NotJson,
    /// <summary>HTTP 500.</summary>
    Http500,
    /// <summary>The right answer after <see cref="DnsTestServer.SlowDelay"/>.</summary>
    Slow,
}
