/*
 * Initialize opens the bundle once, then drops its reference to the bytes: the loader stops
 * keeping them alive, and a later call does nothing.
 */
#pragma warning disable IDE1006
using Platform.Assets;

namespace Orvex.Resource;

/// <summary>A bundle from bytes in memory.</summary>
public sealed class AssetBundleLoaderABMemory : AssetBundleLoaderAB
{
    public byte[]? memory;

    public AssetBundleLoaderABMemory(byte[] memory) => this.memory = memory;

    public override void Initialize()
    {
        if (memory is null) return;
        AssetBundle = Bundle.LoadFromMemory(memory);
        memory = null;
    }
}
