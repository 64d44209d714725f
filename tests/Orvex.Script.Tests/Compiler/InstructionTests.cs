/*
 * Pins how an instruction derives its group from its opcode, what changes when the opcode is
 * replaced in place, and the exact text of a function listing. The listing tests build function
 * data by hand and pass the double, long and string constants to ToString, which resolves operands
 * through them. Expected texts are literal, so a change in padding or number format shows up here.
 */
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

public class InstructionTests
{
    /// <summary>
    /// The numbers of one group need not be adjacent: 41 and 131 give Nop although larger and
    /// smaller numbers belong to other groups.
    /// </summary>
    [Theory]
    [InlineData(0, OpcodeType.Nop)]
    [InlineData(1, OpcodeType.Nop)]
    [InlineData(41, OpcodeType.Nop)]
    [InlineData(131, OpcodeType.Nop)]
    [InlineData(2, OpcodeType.Load)]
    [InlineData(21, OpcodeType.Load)]
    [InlineData(40, OpcodeType.Load)]
    [InlineData(53, OpcodeType.New)]
    [InlineData(74, OpcodeType.Store)]
    [InlineData(104, OpcodeType.Compute)]
    [InlineData(121, OpcodeType.Compare)]
    [InlineData(160, OpcodeType.Jump)]
    [InlineData(200, OpcodeType.Jump)]
    [InlineData(0x1FF, OpcodeType.Jump)]
    public void GroupFollowsTheOpcode(int opcode, OpcodeType group)
    {
        var instruction = new ScriptInstruction(opcode, 0, 1);
        Assert.Equal(group, instruction.optype);
        // Only the low byte is compared, so for 0x1FF both sides are 0xFF.
        Assert.Equal((byte)opcode, (byte)instruction.opcode);
    }

    [Fact]
    public void SetOpcodeRederivesTheGroupAndKeepsLine()
    {
        // The arguments are opcode, operand and line. An array element is a variable, so SetOpcode
        // acts on the stored instruction itself and not on a copy.
        var code = new[] { new ScriptInstruction(Opcode.LoadGlobalString, 4, 9) };
        // Without a second argument the operand stays at 4; the later call with an argument
        // replaces it by 3.
        code[0].SetOpcode(Opcode.Nop);
        Assert.Equal(OpcodeType.Nop, code[0].optype);
        Assert.Equal(4, code[0].opvalue);
        code[0].SetOpcode(Opcode.StoreGlobal, 3);
        Assert.Equal(OpcodeType.Store, code[0].optype);
        Assert.Equal(3, code[0].opvalue);
        Assert.Equal(9, code[0].line);
        // A group marker keeps the group that was there.
        code[0].SetOpcode(Opcode.JumpBegin);
        Assert.Equal(OpcodeType.Store, code[0].optype);
        // The name follows the new opcode even though the group did not, and the operand 3 is
        // still there.
        Assert.Equal("JumpBegin - 3", code[0].ToString());
    }

    [Fact]
    public void NamesAreThe104Listed()
    {
        // Adding or removing an enum member changes this count, so it has to be updated together
        // with the enum.
        Assert.Equal(104, Enum.GetValues<Opcode>().Length);
        Assert.Equal("LoadFunction", ScriptInstruction.GetName((Opcode)12));
        Assert.Equal("CallViUnfold - 5", new ScriptInstruction(Opcode.CallViUnfold, 5, 1).ToString());
    }

    [Fact]
    public void FunctionListing()
    {
        // An internals entry packs two numbers into one int: (3 << 16) | 1 lists as "3 => 1", high
        // half first.
        var data = new ScriptFunctionData
        {
            internals = [(3 << 16) | 1],
            scriptInstructions =
            [
                new(Opcode.LoadConstDouble, 0, 1),
                new(Opcode.LoadConstLong, 0, 1),
                new(Opcode.LoadConstString, 0, 1),
                new(Opcode.LoadLocal, 3, 1),
                new(Opcode.StoreInternalAssign, 2, 1),
                new(Opcode.StoreInternal, 2, 1),
                new(Opcode.StoreValueObjectAssign, 0, 1),
                new(Opcode.FalseTo, 12, 1),
                new(Opcode.CallViUnfold, 1, 1),
                new(Opcode.CallUnfold, 1, 1),
                new(Opcode.Plus, 0, 1),
                new(Opcode.LoadConstNull, 0, 1),
                new(Opcode.LoadConstTrue, 0, 1),
                new(Opcode.Call, 2, 1),
            ],
        };
        // The name is padded to 26 characters, which leaves trailing blanks after Plus, as it
        // shows no operand. The operand's form depends on the opcode: two digits for LoadLocal,
        // five for FalseTo, bare for StoreInternal, and the looked-up value for constants.
        var expected = string.Join("", new[]
        {
            "internal  3 => 1",
            "00000 LoadConstDouble           1E+15",
            "00001 LoadConstLong             -7",
            "00002 LoadConstString           名字",
            "00003 LoadLocal                 03",
            "00004 StoreInternalAssign       02",
            "00005 StoreInternal             2",
            "00006 StoreValueObjectAssign    0",
            "00007 FalseTo                   00012",
            "00008 CallViUnfold              2 - 10",
            "00009 CallUnfold                2 - 10",
            "00010 Plus                      ",
            "00011 LoadConstNull             null",
            "00012 LoadConstTrue             true",
            "00013 Call                      2",
        }.Select(line => line + "\n"));
        // Both unfold calls have operand 1 and so read the second long, 2 << 8 | 2 = 514; its two
        // parts, both 2, print once as decimal 2 and once as binary 10.
        Assert.Equal(expected, data.ToString([1e15], [-7, 2 << 8 | 2], ["名字"]));
    }

    /// <summary>
    /// Values are rounded to 15 significant digits: 0.1 + 0.2 is 0.30000000000000004 as a double
    /// but lists as 0.3. Exponents have at least two digits.
    /// </summary>
    [Theory]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(1e-5, "1E-05")]
    [InlineData(123456789012345678.0, "1.23456789012346E+17")]
    [InlineData(-0.5, "-0.5")]
    public void DoubleConstantsListInTheGeneralForm(double value, string text)
    {
        // With no internals the listing starts directly with instruction 00000.
        var data = new ScriptFunctionData { internals = [], scriptInstructions = [new(Opcode.LoadConstDouble, 0, 1)] };
        Assert.Equal("00000 LoadConstDouble           " + text + "\n", data.ToString([value], [], []));
    }
}
