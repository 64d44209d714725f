namespace Orvex.Compile.CodeDom;

/// <summary>A variable or member; <see cref="Parent"/> is the object part, none for a bare name.</summary>
public abstract class CodeMember : CodeObject
{
    public CodeObject? Parent;
    public int index = -1;
    public string? key;
    public CodeObject? codeKey;
    /// <summary>Reached through "?.": a null object yields null for this member.</summary>
    public bool nullTo;

    protected CodeMember(int line) : base(line)
    {
    }

    internal void Init(CodeObject? parent, int index, string? key, CodeObject? codeKey, bool nullTo, int line)
    {
        Reset(line);
        Parent = parent;
        this.index = index;
        this.key = key;
        this.codeKey = codeKey;
        this.nullTo = nullTo;
    }
}
