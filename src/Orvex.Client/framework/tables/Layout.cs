namespace OrvexProto.Table;

/// <summary>The ordered fields of a table's rows or of one custom class.</summary>
public sealed class Layout
{
    public string? name;
    public readonly List<LayoutField> fields = new();
}
