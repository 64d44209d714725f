#pragma warning disable IDE1006 // the JSON keys of a file list are the members' names
namespace Orvex.Resource;

/// <summary>
/// The file list of one content set: its identity and build stamps, and every file of the set by name
/// with its size and MD5. Written as JSON with the members' names as keys; null members are left out.
/// </summary>
public class FileList
{
    /// <summary>One listed file: its length and the MD5 of its content (32 lower-case hexadecimal digits).</summary>
    public class Asset
    {
        public long size;
        public string? md5;

        /// <summary>The name the file is stored under, installed or on the content server: "{name}_{size}_{md5}".</summary>
        public string GetName(string name) => string.Format("{0}_{1}_{2}", name, size, md5);

        /// <summary>Whether the file exists with this length and MD5; the MD5 is computed only for a file of the right length.</summary>
        public bool IsSame(string filePath) => IsSame(filePath, out _, out _);

        /// <summary>The same test, reporting what it found: 0 and "" for a missing file, the length otherwise, the MD5 only when the length matched.</summary>
        public bool IsSame(string filePath, out long size, out string md5)
        {
            size = 0;
            md5 = "";
            if (!FileUtil.FileExist(filePath)) return false;
            size = FileUtil.GetFileLength(filePath);
            if (size != this.size) return false;
            md5 = FileUtil.GetMD5FromFileStream(filePath);
            return string.Equals(md5, this.md5, StringComparison.Ordinal);
        }

        public override bool Equals(object? obj) =>
            obj is Asset other && size == other.size && string.Equals(md5, other.md5, StringComparison.Ordinal);

        // Assets are never map keys; identity keeps the hash stable while a list is being filled.
        public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    }

    public string? ID;
    public string? EngineVersion;
    public string? BuildID;
    public string? BuildTime;
    public string? Version;
    public string? UUID;
    public Asset? ABInfo;
    public Dictionary<string, Asset> Assets = new();

    /// <summary>A hook for project list types; nothing here.</summary>
    public virtual void Process() { }

    /// <summary>Called with the server's list when a download finishes, so a project list type can carry its own members across.</summary>
    public virtual void CopyFrom(FileList source) { }
}
