using System.Runtime.CompilerServices;

namespace Orvex.Compile;

/// <summary>
/// One instruction. A value record: arrays of it are the code of a function, and the interpreter
/// rewrites elements of those arrays in place, so every change of the opcode goes through
/// <see cref="SetOpcode(Opcode)"/> to keep <see cref="optype"/> derived from it.
/// </summary>
public struct ScriptInstruction
{
    public int opvalue;
    public int line;
    public OpcodeType optype;
    public Opcode opcode;

    private static readonly string[] s_Names = BuildNames();

    public ScriptInstruction(Opcode opcode, int opvalue, int line)
    {
        this.opvalue = opvalue;
        this.line = line;
        optype = OpcodeType.Nop;
        this.opcode = opcode;
        optype = GroupOf(opcode, optype);
    }

    /// <summary>Used when reading compiled files: only the low 8 bits of a stored opcode count.</summary>
    public ScriptInstruction(int opcode, int opvalue, int line) : this((Opcode)(byte)opcode, opvalue, line)
    {
    }

    public ScriptInstruction SetOpcode(Opcode opcode, int opvalue)
    {
        this.opcode = opcode;
        this.opvalue = opvalue;
        optype = GroupOf(opcode, optype);
        return this;
    }

    public ScriptInstruction SetOpcode(Opcode opcode)
    {
        this.opcode = opcode;
        optype = GroupOf(opcode, optype);
        return this;
    }

    /// <summary>The group follows from the opcode's range; group markers keep whatever group was set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static OpcodeType GroupOf(Opcode opcode, OpcodeType current)
    {
        var value = (int)opcode;
        if (value == 0) return OpcodeType.Nop;
        if (value >= 2 && value <= 40) return OpcodeType.Load;
        if (value >= 42 && value <= 60) return OpcodeType.New;
        if (value >= 62 && value <= 90) return OpcodeType.Store;
        if (value >= 92 && value <= 110) return OpcodeType.Compute;
        if (value >= 112 && value <= 130) return OpcodeType.Compare;
        if (value >= 132) return OpcodeType.Jump;
        return current;
    }

    /// <summary>The opcode's name as error texts and listings print it; a number for unnamed values.</summary>
    public static string GetName(Opcode opcode) => s_Names[(byte)opcode];

    public override readonly string ToString() => $"{GetName(opcode)} - {opvalue}";

    private static string[] BuildNames()
    {
        var names = new string[256];
        for (var i = 0; i < names.Length; i++) names[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var value in Enum.GetValues<Opcode>()) names[(byte)value] = value.ToString();
        return names;
    }
}
