namespace Orvex.Net;

/// <summary>One queued send: the payload without its length prefix, and a tag handed back in the sent event.</summary>
public sealed class SendData
{
    public byte[] data;
    public int type;

    public SendData(byte[] data, int type)
    {
        this.data = data;
        this.type = type;
    }
}
