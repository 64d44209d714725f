namespace Orvex.Net;

/// <summary>One thing that happened on the wire, handed to its handler on the main thread.</summary>
public interface OpMessage
{
    void Process(OrvexSocket socket);
}
