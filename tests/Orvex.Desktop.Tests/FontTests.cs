using System.Buffers.Binary;

namespace Orvex.Desktop.Tests;

public sealed class FontTests
{
    private const string CjkFont = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    [Fact]
    public void OneFaceOfTheCollectionBecomesAStandAloneFont()
    {
        Assert.True(File.Exists(CjkFont), "fonts-wqy-microhei is not installed (test.sh installs it)");
        var ttc = File.ReadAllBytes(CjkFont);
        Assert.True(TrueTypeCollection.IsCollection(ttc));
        Assert.True(TrueTypeCollection.FaceCount(ttc) >= 1);

        var face = TrueTypeCollection.ExtractFace(ttc, 0);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(face));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        var tags = new List<string>();
        for (int i = 0; i < tables; i++)
        {
            var record = face.AsSpan(12 + i * 16);
            tags.Add(System.Text.Encoding.ASCII.GetString(record[..4]));
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            Assert.True(offset % 4 == 0 && offset + length <= face.Length, $"table {tags[^1]} misplaced");
        }
        Assert.Contains("cmap", tags);
        Assert.Contains("glyf", tags);
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(ttc, 99));
    }

    [Fact]
    public void DamagedCollectionsFailClearly()
    {
        var bad = new byte[16];
        "ttcf"u8.CopyTo(bad);
        BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(12), 1000);
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(bad, 0));
        var plain = new byte[] { 0, 1, 0, 0 };
        Assert.Same(plain, TrueTypeCollection.ExtractFace(plain, 0));
    }
}
