namespace Orvex.Net;

/// <summary>A frame whose last byte has been written.</summary>
public sealed class OpSent : OpMessage
{
    public SendData sendData;

    public OpSent(SendData sendData) => this.sendData = sendData;

    public void Process(OrvexSocket socket) => socket.OnSent?.Invoke(sendData);
}
