/*
 * Pins down the compiled-script file format by writing units with Serializer and reading them back
 * with Deserializer. SmallUnit supplies a unit small enough to spell out byte by byte, and the
 * other tests reuse it for round trips, windows, truncation and damaged counts. Fixed offsets and
 * hex strings depend on its exact content. Bad input must end in an ExecutionException, whichever
 * part of the file is damaged.
 */
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

public class CompiledFormatTests
{
    /// <summary>
    /// Fills every table with a single entry, so each section of the file shows up in the bytes.
    /// Any change here must be carried into the expected hex, and a longer name also moves the
    /// offset patched in the huge-count test.
    /// </summary>
    internal static SerializeData SmallUnit()
    {
        var unit = new SerializeData("u")
        {
            ConstDouble = [1.5],
            ConstLong = [7],
            ConstString = ["ab"],
            NoContext = [5],
        };
        unit.Context = new ScriptFunctionData
        {
            scriptInstructions = [new(Opcode.LoadConstDouble, 0, 1)],
            internals = [],
            variableCount = 1,
        };
        unit.Functions =
        [
            new ScriptFunctionData
            {
                scriptInstructions = [new(Opcode.Ret, 0, 2)],
                internals = [0x10000],
                variableCount = 2,
                internalCount = 1,
                parameterCount = 1,
                param = true,
            },
        ];
        // The parent of -1 means no parent and is written as FFFFFFFF.
        unit.Classes = [new ScriptClassData { name = 0, parent = -1, functions = [ScriptClassData.MakeFunction(2, 0, 0)] }];
        return unit;
    }

    /// <summary>
    /// Gives upper-case digits without separators, so the expected strings must be written the same
    /// way.
    /// </summary>
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    [Fact]
    public void ByteLayoutOfASmallUnit()
    {
        // Numbers are little-endian and each list follows its 4-byte count. For example, 1.5 is
        // 3FF8000000000000 as a double and appears reversed as 000000000000F83F; the internal
        // 0x10000 appears as 00000100.
        var expected = string.Concat(
            "00", "FFFFFF7F", "0300", "01000000",              // marker, version 3, one unit
            "01000000", "75",                                  // name "u"
            "01000000", "000000000000F83F",                    // doubles [1.5]
            "01000000", "0700000000000000",                    // longs [7]
            "01000000", "02000000", "6162",                    // strings ["ab"]
            "00000000", "00", "01000000", "00000000",          // context: 0 parameters, no rest, 1 variable, 0 internals
            "00000000", "01000000", "03000000", "00000000", "01000000",
            "01000000",                                        // one function
            "01000000", "01", "02000000", "01000000",
            "01000000", "00000100",
            "01000000", "93000000", "00000000", "02000000",
            "01000000",                                        // one class: name 0, no parent, a getter
            "00000000", "FFFFFFFF", "01000000", "0200000000000000",
            "01000000", "05");                                 // flag bytes
        Assert.Equal(expected, Hex(Serializer.SerializeUnits([SmallUnit()], 3)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void RoundTrip(short version)
    {
        // The second unit has a string of 100 two-byte characters, so its stored length is 200,
        // which is C8000000 in the file.
        var units = new[] { SmallUnit(), new SerializeData("second") { ConstString = ["", new string('é', 100)] } };
        var bytes = Serializer.SerializeUnits(units, version);
        var back = Deserializer.Deserialize(bytes);
        Assert.Equal(2, back.Length);
        for (var i = 0; i < units.Length; i++)
        {
            // Listing and file bytes cover every field; flag bytes exist only from version 3.
            Assert.Equal(units[i].ToString(), back[i].ToString());
            Assert.Equal(units[i].Breviary, back[i].Breviary);
            Assert.Equal(version >= 3 ? units[i].NoContext : [], back[i].NoContext);
        }
        Assert.Equal(bytes, Serializer.SerializeUnits(back, version));
        Assert.Equal("", back[1].ConstString[0]);
        // A name is stored with its UTF-8 byte count, not its character count.
        Assert.Contains("C8000000C3A9", Convert.ToHexString(bytes));
    }

    [Fact]
    public void ReadsAWindowAndAStream()
    {
        var bytes = Serializer.SerializeUnits([SmallUnit()], 2);
        // Leaves five zero bytes on each side, so a reader that ignored the offset or the length
        // would go wrong.
        var padded = new byte[bytes.Length + 10];
        bytes.CopyTo(padded, 5);
        Assert.Equal("u", Deserializer.Deserialize(padded, 5, bytes.Length)[0].Breviary);
        Assert.Equal("u", Deserializer.Deserialize(new MemoryStream(bytes))[0].Breviary);
        Assert.True(Deserializer.IsCompiled(padded, 5, bytes.Length));
        // From offset 0 the first zero fits the marker, but the next four bytes are zeros too and
        // not FFFFFF7F.
        Assert.False(Deserializer.IsCompiled(padded, 0, padded.Length));
    }

    /// <summary>
    /// The cases go step by step deeper into the header: marker, version, unit count, then the name
    /// length of the first unit. Versions 1 and 4 sit just outside the accepted 2 and 3.
    /// </summary>
    [Theory]
    [InlineData("", "does not start with the compiled-script marker")]
    [InlineData("01FFFFFF7F0200", "does not start with the compiled-script marker")]
    [InlineData("00FFFFFF7E0200", "does not start with the compiled-script marker")]
    [InlineData("00FFFFFF7F0100", "unsupported version 1")]
    [InlineData("00FFFFFF7F0400", "unsupported version 4")]
    [InlineData("00FFFFFF7F0200", "unexpected end of data")]
    [InlineData("00FFFFFF7F0200FFFFFF7F", "unit count 2147483647")]
    [InlineData("00FFFFFF7F020001000000FFFFFF7F", "exceeds")]
    public void RefusesBadHeadersAndCounts(string hex, string part)
    {
        var error = Assert.Throws<ExecutionException>(() => Deserializer.Deserialize(Convert.FromHexString(hex)));
        Assert.Contains(part, error.Message);
    }

    [Fact]
    public void EveryTruncationIsRefused()
    {
        var bytes = Serializer.SerializeUnits([SmallUnit()], 3);
        // Stops one short of the full length, since only a proper prefix has to fail.
        // Assert.Throws wants exactly ExecutionException, so an index error from reading past the
        // end would fail the test.
        for (var length = 0; length < bytes.Length; length++)
            Assert.Throws<ExecutionException>(() => Deserializer.Deserialize(bytes, 0, length));
    }

    [Fact]
    public void HugeCountsInsideUnitsAreRefusedBeforeAllocating()
    {
        // The header is 1 + 4 + 2 + 4 bytes and the name is 4 + 1, which puts the count at offset
        // 16.
        var bytes = Serializer.SerializeUnits([SmallUnit()], 3);
        // The double count sits right after the header (11 bytes) and the name (5 bytes).
        BitConverter.GetBytes(int.MaxValue / 8).CopyTo(bytes, 16);
        // The count is 268435455, and at 8 bytes each that is 2147483640, which still fits an int.
        // An overflow check alone would let it through; it has to be compared with the data that
        // is left.
        Assert.Contains("double constant count", Assert.Throws<ExecutionException>(() => Deserializer.Deserialize(bytes)).Message);
        // Overwrites the same four bytes, this time with a negative count, which must be refused
        // by its own value.
        BitConverter.GetBytes(-1).CopyTo(bytes, 16);
        Assert.Contains("double constant count -1", Assert.Throws<ExecutionException>(() => Deserializer.Deserialize(bytes)).Message);
    }
}
