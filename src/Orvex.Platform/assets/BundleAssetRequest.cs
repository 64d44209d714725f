namespace Platform.Assets;

/// <summary>An asynchronous asset load from a bundle; <see cref="Asset"/> is set when it is done (null when nothing loaded).</summary>
public sealed class BundleAssetRequest : AsyncOperation
{
    internal BundleAssetRequest() { }

    public PlatformObject? Asset { get; private set; }

    internal void Complete(PlatformObject? asset)
    {
        Asset = asset;
        Finish();
    }
}
