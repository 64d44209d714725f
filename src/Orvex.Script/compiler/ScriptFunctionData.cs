/*
 * Holds the code and frame sizes of one compiled function and renders them as a readable listing.
 * ToString supplies a builder to AppendListing, which writes a line per capture and then a line
 * per instruction, with OperandText choosing the operand's form by opcode. Operands that index a
 * constant pool are looked up in the arrays the caller passes, so these must be the pools the code
 * was compiled against. Rendering changes neither the code nor the pools.
 */
using System.Globalization;
using System.Text;

namespace Orvex.Compile;

/// <summary>One compiled function: its code, its captures and the sizes its frames need.</summary>
public struct ScriptFunctionData
{
    public ScriptInstruction[] scriptInstructions;
    /// <summary>Per capture: own internal slot in bits 0-15, the enclosing function's slot in bits 16-31.</summary>
    public int[] internals;
    /// <summary>Local slots including slot 0 (this) and the parameters, after captured locals moved out.</summary>
    public int variableCount;
    /// <summary>
    /// ScriptExecutable numbers captures from outside and its own captured locals with one counter,
    /// so internal slots can outnumber the entries of internals.
    /// </summary>
    public int internalCount;
    public int parameterCount;
    /// <summary>The last parameter collects the remaining arguments.</summary>
    public bool param;

    public readonly string ToString(double[] constDouble, long[] constLong, string[] constString)
    {
        var builder = new StringBuilder();
        AppendListing(builder, constDouble, constLong, constString);
        return builder.ToString();
    }

    /// <summary>
    /// Appends to the caller's builder without clearing it, so several functions can be listed into
    /// one text.
    /// </summary>
    public readonly void AppendListing(StringBuilder builder, double[] constDouble, long[] constLong, string[] constString)
    {
        var invariant = CultureInfo.InvariantCulture;
        // A default struct has null arrays, which list as empty. An entry of 0x00020001 prints "2
        // => 1": the enclosing function's slot, then this function's own.
        foreach (var entry in internals ?? [])
            builder.Append("internal  ").Append((entry >> 16).ToString(invariant)).Append(" => ").Append((entry & 0xFFFF).ToString(invariant)).Append('\n');
        var code = scriptInstructions ?? [];
        for (var i = 0; i < code.Length; i++)
        {
            var instruction = code[i];
            // The index is padded to five digits just as jump operands are, so searching for a
            // jump's operand finds its target line.
            builder.Append(i.ToString("D5", invariant)).Append(' ')
                .Append(ScriptInstruction.GetName(instruction.opcode).PadRight(25)).Append(' ')
                .Append(OperandText(instruction, constDouble, constLong, constString)).Append('\n');
        }
    }

    private static string OperandText(ScriptInstruction instruction, double[] constDouble, long[] constLong, string[] constString)
    {
        var invariant = CultureInfo.InvariantCulture;
        var value = instruction.opvalue;
        switch (instruction.opcode)
        {
            case Opcode.Nop:
            case Opcode.LoadValueObject:
            case Opcode.CopyStackTop:
            case Opcode.Plus:
            case Opcode.Pop:
                return "";
            case Opcode.LoadConstNull:
                return "null";
            case Opcode.LoadConstFalse:
                return "false";
            case Opcode.LoadConstTrue:
                return "true";
            case Opcode.LoadConstDouble:
                // G15 rounds to 15 significant digits: a stored 0.1 + 0.2 prints as 0.3, so
                // distinct constants can look alike.
                return InPool(constDouble, value) ? constDouble[value].ToString("G15", invariant) : Invalid(value);
            case Opcode.LoadConstLong:
                return InPool(constLong, value) ? constLong[value].ToString(invariant) : Invalid(value);
            case Opcode.LoadConstString:
            case Opcode.LoadGlobalString:
            case Opcode.LoadValueString:
            case Opcode.StoreValueStringAssign:
            case Opcode.StoreGlobalStringAssign:
            case Opcode.StoreGlobalString:
            case Opcode.StoreValueString:
                // The text is appended unescaped, so a constant containing a line feed spreads
                // over several lines of the listing.
                return InPool(constString, value) ? constString[value] ?? "" : Invalid(value);
            case Opcode.LoadLocal:
            case Opcode.LoadInternal:
            case Opcode.LoadGlobal:
            case Opcode.StoreLocalAssign:
            case Opcode.StoreInternalAssign:
            case Opcode.StoreLocal:
            case Opcode.StoreGlobal:
                return value.ToString("D2", invariant);
            case Opcode.Jump:
            case Opcode.FalseTo:
            case Opcode.TrueTo:
            case Opcode.FalseLoadFalse:
            case Opcode.TrueLoadTrue:
            case Opcode.NotNullTo:
            case Opcode.NullTo:
            case Opcode.TryTo:
            case Opcode.TryEnd:
                return value.ToString("D5", invariant);
            case Opcode.CallUnfold:
            case Opcode.CallViUnfold:
                // The operand indexes the long pool, where one word packs two values. A word of
                // 517 (2 * 256 + 5) prints "2 - 101": the upper bits in decimal, then the low
                // eight in binary without leading zeros.
                if (!InPool(constLong, value)) return Invalid(value);
                var word = constLong[value];
                return (word >> 8).ToString(invariant) + " - " + Convert.ToString(word & 0xFF, 2);
            default:
                return value.ToString(invariant);
        }
    }

    /// <summary>
    /// A null pool counts as empty, so a caller without pools still gets a listing, with the index
    /// shown in place of the constant.
    /// </summary>
    private static bool InPool<T>(T[]? pool, int index) => pool != null && index >= 0 && index < pool.Length;

    // A listing is a debugging aid: an index outside its pool (from a damaged file) is shown, not thrown.
    private static string Invalid(int index) => "<" + index.ToString(CultureInfo.InvariantCulture) + "?>";
}
