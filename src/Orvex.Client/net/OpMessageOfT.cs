namespace Orvex.Net;

/// <summary>An event whose handler lives on a derived socket class; another kind of socket gets none.</summary>
public abstract class OpMessage<T> : OpMessage where T : OrvexSocket
{
    public void Process(OrvexSocket socket) => Process(socket as T);

    public abstract void Process(T? socket);
}
