namespace Orvex.Resource;

/// <summary>Reading and writing the "FileList.json" of a content folder, for every list type.</summary>
public static class AssetsLoader
{
    /// <summary>
    /// The list in folder + "FileList.json": a new empty list when the file is missing or empty; the JSON
    /// reader's error when the text does not parse.
    /// </summary>
    public static T ReadFileList<T>(string folder) where T : FileList, new()
    {
        var text = FileUtil.GetFileString(folder + ResourceConst.FileListName);
        if (string.IsNullOrEmpty(text)) return new T();
        var list = JsonUtil.FromJson<T>(text, JsonType.LibraryJson);
        // An explicit null map reads as an empty one: every reader of a list walks its assets.
        list.Assets ??= new Dictionary<string, FileList.Asset>();
        return list;
    }

    /// <summary>Writes the list as compact JSON without its null members, replacing folder + "FileList.json".</summary>
    public static void WriteFileList(string folder, FileList list) =>
        FileUtil.CreateFile(folder + ResourceConst.FileListName, JsonUtil.ToJson(list, JsonType.LibraryJson, false));
}
