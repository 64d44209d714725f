using System.Net.Sockets;

namespace Orvex.Net;

/// <summary>The end of a connection: 0 success, 995 closed by the owner, -1 a failure the socket found itself.</summary>
public sealed class OpClosed : OpMessage
{
    public SocketError error;
    public string errorMsg;

    public OpClosed(SocketError error, string errorMsg)
    {
        this.error = error;
        this.errorMsg = errorMsg;
    }

    public void Process(OrvexSocket socket) => socket.OnClosed?.Invoke(error, errorMsg);
}
