namespace Orvex.Compile.CodeDom;

/// <summary>A function or lambda expression, by function index.</summary>
public sealed class CodeFunction : CodeObject
{
    public int func;
    public bool lambda;
    public bool async;

    public CodeFunction(int func, bool lambda, bool async, int line) : base(line)
    {
        this.func = func;
        this.lambda = lambda;
        this.async = async;
    }

    internal void Init(int func, bool lambda, bool async, int line)
    {
        Reset(line);
        this.func = func;
        this.lambda = lambda;
        this.async = async;
    }
}
