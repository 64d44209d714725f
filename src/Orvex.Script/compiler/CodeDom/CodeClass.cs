namespace Orvex.Compile.CodeDom;

/// <summary>A class expression, by class index; <see cref="async"/> is set when a member is asynchronous.</summary>
public sealed class CodeClass : CodeObject
{
    public int index;
    public bool async;

    public CodeClass(int index, bool async, int line) : base(line)
    {
        this.index = index;
        this.async = async;
    }
}
