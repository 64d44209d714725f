#pragma warning disable IDE1006
using Platform.Assets;

namespace Orvex.Resource;

/// <summary>A bundle from a stream, which must stay open while the bundle is loaded.</summary>
public sealed class AssetBundleLoaderABStream : AssetBundleLoaderAB
{
    public Stream? stream;

    public AssetBundleLoaderABStream(Stream stream) => this.stream = stream;

    public override void Initialize()
    {
        if (stream is null) return;
        AssetBundle = Bundle.LoadFromStream(stream);
        stream = null;
    }
}
