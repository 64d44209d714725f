#pragma warning disable IDE1006
using Orvex.Resource;

/// <summary>The project's file-list type: the common list with the build platform, which the client only carries.</summary>
public class QZFileList : FileList
{
    public string? Platform;

    public override void Process() { }

    public override void CopyFrom(FileList source) { }
}
