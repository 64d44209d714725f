namespace Orvex.Compile.CodeDom;

/// <summary>An array literal.</summary>
public sealed class CodeArray : CodeObject
{
    public readonly List<CodeObject> Elements = new();

    public CodeArray(int line) : base(line)
    {
    }

    internal void Init(int line)
    {
        Reset(line);
        Elements.Clear();
    }
}
