namespace Orvex.Compile;

/// <summary>A handle to one emitted instruction, used to patch its operand once a jump target is known.</summary>
public readonly struct ScriptInstructionCompiler
{
    // The executable rather than its array: the code buffer is replaced when it grows.
    private readonly ScriptExecutable m_Executable;

    public ScriptInstructionCompiler(ScriptExecutable executable, int index)
    {
        m_Executable = executable;
        this.index = index;
    }

    public readonly int index;

    public void SetValue(int opvalue) => m_Executable.SetOperand(index, opvalue);
}
