/*
 * Holds the path as UTF-8 bytes and decodes a new string at each read; a null path reads back as
 * empty text.
 */
#pragma warning disable IDE1006
using System.Text;

namespace Orvex.Resource;

/// <summary>A bundle at an explicit local file.</summary>
public sealed class AssetBundleInfoStorage : AssetBundleInfo
{
    private readonly byte[] m_FilePath;

    public AssetBundleInfoStorage(string filePath) =>
        m_FilePath = string.IsNullOrEmpty(filePath) ? [] : Encoding.UTF8.GetBytes(filePath);

    public string filePath => m_FilePath.Length == 0 ? "" : Encoding.UTF8.GetString(m_FilePath);
}
