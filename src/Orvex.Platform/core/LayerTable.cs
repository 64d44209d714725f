namespace Platform;

/// <summary>The 32 layer numbers and their names; unnamed layers have the empty name.</summary>
public static class LayerTable
{
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string[] s_Names = new string[32];

    static LayerTable() => Reset();

    internal static void Reset()
    {
        Array.Fill(s_Names, "");
        s_Names[Default] = "Default";
        s_Names[UI] = "UI";
    }

    /// <summary>The layer number of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < s_Names.Length; i++)
            if (s_Names[i] == name) return i;
        return -1;
    }

    public static string NameOf(int layer) => (uint)layer < 32 ? s_Names[layer] : "";

    public static void Define(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        s_Names[layer] = name ?? "";
    }
}
