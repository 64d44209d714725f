/*
 * Reports failure text through OnError; does not itself close the connection.
 */
namespace Orvex.Net;

public sealed class OpError : OpMessage
{
    public string errorMsg;

    public OpError(string errorMsg) => this.errorMsg = errorMsg;

    public void Process(OrvexSocket socket) => socket.OnError?.Invoke(errorMsg);
}
