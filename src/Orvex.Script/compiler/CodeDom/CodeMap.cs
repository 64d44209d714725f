namespace Orvex.Compile.CodeDom;

/// <summary>A map literal; also the initialiser block after a call.</summary>
public sealed class CodeMap : CodeObject
{
    public readonly List<MapVariable> Variables = new();

    public CodeMap(int line) : base(line)
    {
    }

    internal void Init(int line)
    {
        Reset(line);
        Variables.Clear();
    }
}
