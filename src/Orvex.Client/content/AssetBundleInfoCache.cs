#pragma warning disable IDE1006
using System.Text;

namespace Orvex.Resource;

/// <summary>A bundle fetched through the engine's bundle cache: base URL index, URL, cache version and CRC.</summary>
public sealed class AssetBundleInfoCache : AssetBundleInfo
{
    private readonly byte[] m_Url;

    public AssetBundleInfoCache(sbyte baseUrl, string url, uint version, uint crc)
    {
        this.baseUrl = baseUrl;
        m_Url = string.IsNullOrEmpty(url) ? [] : Encoding.UTF8.GetBytes(url);
        this.version = version;
        this.crc = crc;
    }

    public sbyte baseUrl { get; }

    public string url => m_Url.Length == 0 ? "" : Encoding.UTF8.GetString(m_Url);

    public uint version { get; }

    public uint crc { get; }
}
