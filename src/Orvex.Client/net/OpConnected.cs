namespace Orvex.Net;

/// <summary>The outcome of a connection attempt; a null or empty error means success.</summary>
public sealed class OpConnected : OpMessage<OrvexClientSocket>
{
    public string? error;

    public OpConnected(string? error) => this.error = error;

    public override void Process(OrvexClientSocket? socket) =>
        socket?.OnConnected?.Invoke(string.IsNullOrEmpty(error), error!);
}
