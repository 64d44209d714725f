#pragma warning disable IDE1006 // scripts read these members by their given names
using System.Text;

namespace Orvex.Resource;

/// <summary>
/// An on-demand web bundle: fetched from the base URL of <see cref="baseUrl"/> followed by
/// <see cref="url"/> into <see cref="filePath"/>, complete when its ".v" sidecar holds
/// <see cref="version"/>, checked against <see cref="md5"/> and <see cref="length"/> when they are
/// given. The texts are kept as UTF-8 bytes, since many sources may be registered at once.
/// </summary>
public sealed class AssetBundleInfoWeb : AssetBundleInfo
{
    private readonly byte[] m_Url;
    private byte[] m_FilePath;
    private readonly byte[] m_Version;
    private readonly byte[] m_Md5;

    public AssetBundleInfoWeb(sbyte baseUrl, string url, string filePath, string? version, string? md5, long length)
    {
        this.baseUrl = baseUrl;
        m_Url = Bytes(url);
        m_FilePath = Bytes(filePath);
        m_Version = Bytes(version);
        m_Md5 = Bytes(md5);
        this.length = length;
    }

    /// <summary>Index of the base URL (<see cref="DownloaderManager.GetBaseUrl"/>); negative for none.</summary>
    public sbyte baseUrl { get; }

    public string url => Text(m_Url);

    /// <summary>The full local path of the downloaded file.</summary>
    public string filePath
    {
        get => Text(m_FilePath);
        set => m_FilePath = Bytes(value);
    }

    public string version => Text(m_Version);

    public string md5 => Text(m_Md5);

    /// <summary>Length in bytes; 0 when unknown.</summary>
    public long length { get; }

    public List<string> urls => [url];

    private static byte[] Bytes(string? text) => string.IsNullOrEmpty(text) ? [] : Encoding.UTF8.GetBytes(text);

    private static string Text(byte[] bytes) => bytes.Length == 0 ? "" : Encoding.UTF8.GetString(bytes);
}
