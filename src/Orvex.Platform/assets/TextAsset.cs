using System.Text;

namespace Platform;

/// <summary>A named text or binary asset.</summary>
public sealed class TextAsset : PlatformObject
{
    private readonly byte[] m_Bytes;
    private string? m_Text;

    public TextAsset(string name, string text)
    {
        Name = name;
        m_Text = text ?? "";
        m_Bytes = Encoding.UTF8.GetBytes(m_Text);
    }

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        m_Bytes = bytes ?? [];
    }

    /// <summary>The content as UTF-8 text (a leading byte-order mark dropped).</summary>
    public string Text => m_Text ??= new UTF8Encoding(false).GetString(m_Bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? m_Bytes.AsSpan(3) : m_Bytes);

    public byte[] Bytes => m_Bytes;
}
