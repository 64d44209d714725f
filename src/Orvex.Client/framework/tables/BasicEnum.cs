namespace OrvexProto.Table;

/// <summary>The basic field kinds of a data table, by their byte value in the file.</summary>
public enum BasicEnum : byte
{
    BOOL = 0,
    INT8 = 1,
    UINT8 = 2,
    INT16 = 3,
    UINT16 = 4,
    INT32 = 5,
    UINT32 = 6,
    INT64 = 7,
    UINT64 = 8,
    FLOAT = 9,
    DOUBLE = 10,
    STRING = 11,
    DATETIME = 12,
    BYTES = 13,
}
