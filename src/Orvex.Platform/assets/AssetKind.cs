namespace Platform.Assets;

/// <summary>
/// How a bundle turns one kind of asset data into an object. <see cref="Prepare"/> works on the raw
/// bytes and may run on a worker thread (decoding, parsing); <see cref="Create"/> makes the object on
/// the main thread from what Prepare returned.
/// </summary>
public sealed class AssetKind
{
    public AssetKind(string name, Type assetType, Func<BundleAssetInfo, byte[], object?> prepare,
        Func<Bundle, BundleAssetInfo, object?, PlatformObject?> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(assetType);
        if (!typeof(PlatformObject).IsAssignableFrom(assetType))
            throw new ArgumentException($"{assetType.FullName} is not a layer object type.", nameof(assetType));
        Name = name;
        AssetType = assetType;
        Prepare = prepare ?? throw new ArgumentNullException(nameof(prepare));
        Create = create ?? throw new ArgumentNullException(nameof(create));
    }

    public string Name { get; }

    /// <summary>The type of the objects this kind makes; loads asking for a type match against it.</summary>
    public Type AssetType { get; }

    public Func<BundleAssetInfo, byte[], object?> Prepare { get; }

    public Func<Bundle, BundleAssetInfo, object?, PlatformObject?> Create { get; }
}
