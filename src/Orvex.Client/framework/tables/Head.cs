namespace OrvexProto.Table;

/// <summary>A table file's header: row count, the row layout and the custom types it names.</summary>
public sealed class Head
{
    public int row;
    public Layout layout = new();
    public readonly Dictionary<string, Layout> layouts = new(StringComparer.Ordinal);
    public readonly HashSet<string> enums = new(StringComparer.Ordinal);
}
