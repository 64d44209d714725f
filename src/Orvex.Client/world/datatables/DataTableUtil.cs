/// <summary>Helpers the asset data table rows share.</summary>
public static class DataTableUtil
{
    public static string PickTemplatePath(List<string> paths, string rowType, int id)
    {
        // With no paths the upper bound below would be -1, so an error names the row instead.
        if (paths.Count == 0) throw new InvalidOperationException("[" + rowType + "] row " + id + " has no template paths.");
        return paths[RandomUtil.RangeRandomInt(0, paths.Count - 1)];
    }
}
