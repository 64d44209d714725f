namespace Platform.Rendering;

/// <summary>
/// The sorting layers in drawing order: renderers on a later layer draw over those on an earlier one,
/// whatever their order numbers. "Default" always exists with id 0.
/// </summary>
public static class SortingLayers
{
    private static readonly List<(int Id, string Name)> s_Layers = [(0, "Default")];
    private static int s_NextId = 1;

    public const string DefaultName = "Default";

    /// <summary>Adds a layer after all others (or returns the id of an existing one of that name).</summary>
    public static int Define(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int id = IdOf(name);
        if (id >= 0) return id;
        id = s_NextId++;
        s_Layers.Add((id, name));
        return id;
    }

    /// <summary>The id of the named layer, or -1.</summary>
    public static int IdOf(string? name)
    {
        foreach (var (id, n) in s_Layers) if (n == name) return id;
        return -1;
    }

    /// <summary>The id of the named layer; an unknown name is an error, as it would silently draw on "Default".</summary>
    internal static int RequireId(string name, string paramName)
    {
        int id = IdOf(name);
        return id >= 0 ? id : throw new ArgumentException($"No sorting layer is named \"{name}\".", paramName);
    }

    public static string NameOf(int id)
    {
        foreach (var (i, n) in s_Layers) if (i == id) return n;
        return "";
    }

    /// <summary>The position of the layer in drawing order (unknown ids draw with "Default").</summary>
    public static int OrderOf(int id)
    {
        for (int i = 0; i < s_Layers.Count; i++) if (s_Layers[i].Id == id) return i;
        return OrderOf(0);
    }

    public static int Count => s_Layers.Count;

    internal static void Reset()
    {
        s_Layers.Clear();
        s_Layers.Add((0, DefaultName));
        s_NextId = 1;
    }
}
