namespace Orvex.Resource;

/// <summary>Marks a text member of a component as the path of an asset of <see cref="ObjectType"/>; data for content tools only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ResourcePath : Attribute
{
    public string Text = "";
    public Type ObjectType = typeof(object);
}
