using Orvex.Tools;

namespace Orvex.Compile;

/// <summary>Reads the compiled-script format back into units.</summary>
public static class Deserializer
{
    public const int HeaderMarker = 0x7FFFFFFF;
    public const int HeaderLength = 7;

    public static SerializeData[] Deserialize(byte[] data) => Deserialize(new OrvexReader(data));

    public static SerializeData[] Deserialize(byte[] data, int index, int count) =>
        Deserialize(new OrvexReader(data, index, count));

    public static SerializeData[] Deserialize(Stream stream) => Deserialize(new OrvexReader(stream));

    /// <summary>True when the range starts with the zero byte and the marker of a compiled file.</summary>
    public static bool IsCompiled(byte[] data, int index, int count) =>
        count >= HeaderLength && data[index] == 0 &&
        System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(index + 1, 4)) == HeaderMarker;

    private static SerializeData[] Deserialize(OrvexReader reader)
    {
        using (reader)
        {
            // The engine sniffs the header before calling here, but a direct caller may hand anything:
            // a buffer without the marker or of a version this reader does not know is refused outright.
            if (reader.Remaining < HeaderLength || reader.ReadByte() != 0 || reader.ReadInt32() != HeaderMarker)
                throw new ExecutionException("compiled script: the data does not start with the compiled-script marker");
            var version = reader.ReadInt16();
            if (version != Serializer.DefaultVersion && version != OrvexUtil.VersionNoContext)
                throw new ExecutionException($"compiled script: unsupported version {version}");
            reader.Version = version;
            // A unit needs at least its name and seven counts, which bounds a believable unit count.
            var units = new SerializeData[reader.ReadCount(4 * 7, "unit")];
            for (var i = 0; i < units.Length; i++)
                units[i] = new SerializeData(reader.ReadString()).Deserialize(reader);
            return units;
        }
    }
}
