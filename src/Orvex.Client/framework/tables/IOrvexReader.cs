namespace OrvexProto.Commons;

/// <summary>Reads the little-endian encodings of a data table file.</summary>
public interface IOrvexReader : IDisposable
{
    bool ReadBool();
    sbyte ReadInt8();
    byte ReadUInt8();
    short ReadInt16();
    ushort ReadUInt16();
    int ReadInt32();
    uint ReadUInt32();
    long ReadInt64();
    ulong ReadUInt64();
    float ReadFloat();
    double ReadDouble();
    string ReadString();
    long ReadDateTime();
    byte[] ReadBytes();
}
