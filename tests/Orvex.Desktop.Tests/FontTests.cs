/*
 * Tests TrueTypeCollection, which cuts one face out of a font collection as a font of its own. A
 * collection installed on the system gives the good case; a hand-built header and randomly damaged
 * copies give the bad ones. Damaged data may still yield a face, but if it fails it must do so
 * with InvalidDataException.
 */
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
        // The table count sits at byte 4 of a 12-byte header, and 16-byte records follow: tag,
        // checksum, offset, length. Record 2, for instance, starts at 12 + 2 * 16 = 44.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        var tags = new List<string>();
        for (int i = 0; i < tables; i++)
        {
            var record = face.AsSpan(12 + i * 16);
            tags.Add(System.Text.Encoding.ASCII.GetString(record[..4]));
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Table offsets in a collection count from the start of the whole file, so they must
            // have been rewritten to fit the extracted array.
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
        // The only face is announced at offset 1000, far past the 16 bytes there are.
        BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(12), 1000);
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(bad, 0));
        var plain = new byte[] { 0, 1, 0, 0 };
        // Bytes without the collection tag come back as the same array, not as a copy.
        Assert.Same(plain, TrueTypeCollection.ExtractFace(plain, 0));
    }

    [Fact]
    public void DamagedCollectionHeadersFailClearlyOrGiveAFace()
    {
        // A one-face collection around a real face; its header and table directory are then damaged at random.
        var face = TrueTypeCollection.ExtractFace(File.ReadAllBytes(CjkFont), 0).AsSpan(0, 4096).ToArray();
        var collection = new byte[16 + face.Length];
        "ttcf"u8.CopyTo(collection);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(12), 16);
        face.CopyTo(collection, 16);
        // The fixed seed gives the same damage on each run, so a failing round can be repeated.
        var random = new Random(31);
        for (int round = 0; round < 2000; round++)
        {
            var data = (byte[])collection.Clone();
            // One to seven bytes among the first 400 are overwritten; about one round in four is
            // also cut short, to no fewer than 8 bytes.
            for (int n = random.Next(1, 8); n > 0; n--) data[random.Next(Math.Min(data.Length, 400))] = (byte)random.Next(256);
            if (random.Next(4) == 0) data = data[..random.Next(8, data.Length)];
            try
            {
                var extracted = TrueTypeCollection.ExtractFace(data, 0);
                Assert.True(extracted.Length <= data.Length + 4096);
            }
            catch (InvalidDataException) { }
        }
    }
}
