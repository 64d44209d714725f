namespace Orvex.Net;

/// <summary>Connection state of a socket; sends are accepted from <see cref="Connected"/> upward.</summary>
public enum State
{
    None = 0,
    Connecting = 1,
    Connected = 2,
    Listened = 3,
    Accepted = 4,
}
