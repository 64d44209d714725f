namespace Platform;

/// <summary>
/// A configuration asset: a plain object of authored values that a bundle makes from its JSON
/// ({"type": name, "fields": {member: value}}). Subclasses are registered with
/// <see cref="Assets.DataAssetTypes"/>; their fields are set as a template's component fields are,
/// references to assets included.
/// </summary>
public abstract class DataAsset : PlatformObject
{
}
