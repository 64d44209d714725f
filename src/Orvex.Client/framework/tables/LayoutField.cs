namespace OrvexProto.Table;

/// <summary>One field of a table or class layout.</summary>
public sealed class LayoutField
{
    /// <summary>The field name, without the "$" that marks a localised field.</summary>
    public string name = string.Empty;
    public bool isBasic;
    public BasicEnum basicType;
    public string customType = string.Empty;
    public bool isArray;
    public bool isL10N;
}
