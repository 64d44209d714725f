namespace Orvex.Compile;

/// <summary>A handle to one emitted instruction, used to patch its operand once a jump target is known.</summary>
public readonly struct ScriptInstructionCompiler
{
    private readonly List<ScriptInstruction> m_Instructions;

    public ScriptInstructionCompiler(List<ScriptInstruction> instructions, int index)
    {
        m_Instructions = instructions;
        this.index = index;
    }

    public readonly int index;

    public void SetValue(int opvalue)
    {
        var instruction = m_Instructions[index];
        instruction.SetOpcode(instruction.opcode, opvalue);
        m_Instructions[index] = instruction;
    }
}
