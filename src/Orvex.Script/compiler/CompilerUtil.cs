namespace Orvex.Compile;

public static class CompilerUtil
{
    public static void SetValue(List<ScriptInstructionCompiler> handles, int value)
    {
        foreach (var handle in handles) handle.SetValue(value);
    }
}
