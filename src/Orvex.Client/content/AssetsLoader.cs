namespace Orvex.Resource;

/// <summary>Reading and writing the "FileList.json" of a content folder, for every list type.</summary>
public static class AssetsLoader
{
    /// <summary>
    /// The list in folder + "FileList.json": a new empty list when the file is missing or empty; the JSON
    /// reader's error when the text does not parse.
    /// </summary>
    public static T ReadFileList<T>(string folder) where T : FileList, new() =>
        ParseFileList<T>(ReadListText(folder + ResourceConst.FileListName));

    /// <summary>A list file is read whole; one larger than this is refused rather than read.</summary>
    public const long MaxFileListBytes = 64L << 20;

    /// <summary>The text of a list file, "" when it is missing; an error when it is larger than <see cref="MaxFileListBytes"/>.</summary>
    public static string ReadListText(string path)
    {
        if (FileUtil.FileExist(path) && FileUtil.GetFileLength(path) > MaxFileListBytes)
            throw new InvalidDataException("The file list " + path + " is larger than " + MaxFileListBytes + " bytes.");
        return FileUtil.GetFileString(path);
    }

    /// <summary>A list from its JSON text: a new empty list for an empty text; the JSON reader's error when it does not parse.</summary>
    public static T ParseFileList<T>(string? text) where T : FileList, new()
    {
        if (string.IsNullOrEmpty(text)) return new T();
        return CheckFileList(JsonUtil.FromJson<T>(text, JsonType.LibraryJson));
    }

    /// <summary>A list as read from JSON, made whole: a missing list is a new empty one, a missing map an empty map.</summary>
    public static T CheckFileList<T>(T? list) where T : FileList, new()
    {
        list ??= new T();
        // Every reader of a list walks its assets.
        list.Assets ??= new Dictionary<string, FileList.Asset>();
        // An entry without its size and MD5 names no file that could be checked.
        foreach (var (name, asset) in list.Assets)
            if (asset is null) list.Assets.Remove(name);
        return list;
    }

    /// <summary>Writes the list as compact JSON without its null members, replacing folder + "FileList.json".</summary>
    public static void WriteFileList(string folder, FileList list) =>
        FileUtil.CreateFile(folder + ResourceConst.FileListName, JsonUtil.ToJson(list, JsonType.LibraryJson, false));
}
