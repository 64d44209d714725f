using Platform;

namespace Orvex.Net;

/// <summary>Hands a socket's queued events to their handlers at every fixed step.</summary>
public sealed class SocketBehaviour : Behaviour
{
    public OrvexSocket? socket;

    protected override void OnFixedUpdate() => socket?.ProcessOpMessage();
}
