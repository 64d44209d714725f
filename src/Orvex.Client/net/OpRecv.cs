/*
 * Hands OnReceived the payload array uncopied; without a handler it is dropped.
 */
namespace Orvex.Net;

/// <summary>One received frame's payload.</summary>
public sealed class OpRecv : OpMessage
{
    public byte[] data;

    public OpRecv(byte[] data) => this.data = data;

    public void Process(OrvexSocket socket) => socket.OnReceived?.Invoke(data);
}
