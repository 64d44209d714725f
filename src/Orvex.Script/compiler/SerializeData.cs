using System.Text;
using Orvex.Tools;

namespace Orvex.Compile;

/// <summary>
/// One compiled unit: what the compiler makes of one source file and what the engine runs. Units are
/// immutable after compilation except for what the engine and interpreter do to them while they run
/// (interning and clearing string constants, rewriting instructions in place).
/// </summary>
public sealed class SerializeData
{
    public string Breviary;
    public double[] ConstDouble = [];
    public long[] ConstLong = [];
    public string[] ConstString = [];
    /// <summary>One flag byte per pool position, shared by the three pools; empty for version-2 files.</summary>
    public byte[] NoContext = [];
    public ScriptFunctionData Context;
    public ScriptFunctionData[] Functions = [];
    public ScriptClassData[] Classes = [];

    /// <summary>An empty unit to be filled by <see cref="Deserialize"/>.</summary>
    public SerializeData(string breviary)
    {
        Breviary = Intern(breviary ?? "");
        Context = EmptyFunction();
    }

    /// <summary>The snapshot of a finished parser.</summary>
    public SerializeData(ScriptParser parser)
    {
        Breviary = parser.Breviary;
        ConstDouble = parser.ConstDouble.ToArray();
        ConstLong = parser.ConstLong.ToArray();
        ConstString = parser.ConstString.ToArray();
        NoContext = parser.NoContext;
        Context = parser.Context;
        Functions = parser.Functions.ToArray();
        Classes = parser.Classes.ToArray();
    }

    public static ScriptFunctionData EmptyFunction() => new()
    {
        scriptInstructions = [],
        internals = [],
        variableCount = 1,
    };

    internal static string Intern(string text) => string.Intern(text);

    public void Serialize(OrvexWriter writer)
    {
        writer.Write(ConstDouble.Length);
        foreach (var value in ConstDouble) writer.Write(value);
        writer.Write(ConstLong.Length);
        foreach (var value in ConstLong) writer.Write(value);
        writer.Write(ConstString.Length);
        foreach (var value in ConstString) writer.Write(value);
        writer.WriteFunction(Context);
        writer.Write(Functions.Length);
        foreach (var function in Functions) writer.WriteFunction(function);
        writer.Write(Classes.Length);
        foreach (var data in Classes) writer.WriteClass(data);
        writer.WriteNoContext(NoContext);
    }

    public SerializeData Deserialize(OrvexReader reader)
    {
        ConstDouble = reader.ReadDoubles();
        ConstLong = reader.ReadLongs();
        ConstString = reader.ReadStrings();
        Context = reader.ReadFunction();
        Functions = reader.ReadFunctions();
        Classes = reader.ReadClasses();
        NoContext = reader.ReadNoContext();
        return this;
    }

    /// <summary>The listing of the whole unit: each function by index, each class, then the top-level code.</summary>
    public override string ToString()
    {
        var builder = new StringBuilder();
        for (var i = 0; i < Functions.Length; i++)
        {
            var function = Functions[i];
            builder.Append("function ").Append(i).Append(" parameters:").Append(function.parameterCount)
                .Append(function.param ? " params" : "").Append(" variables:").Append(function.variableCount)
                .Append(" internals:").Append(function.internalCount).Append('\n');
            function.AppendListing(builder, ConstDouble, ConstLong, ConstString);
        }
        for (var i = 0; i < Classes.Length; i++)
        {
            var data = Classes[i];
            builder.Append("class ").Append(i).Append(' ').Append(StringAt(data.name));
            if (data.parent >= 0) builder.Append(" : ").Append(StringAt(data.parent));
            builder.Append('\n');
            foreach (var entry in data.functions ?? [])
            {
                var kind = ScriptClassData.KindOf(entry) switch
                {
                    ScriptClassData.KindAsync => "async",
                    ScriptClassData.KindGetter => "get",
                    _ => "method",
                };
                builder.Append("  ").Append(kind).Append(' ').Append(StringAt(ScriptClassData.NameIndexOf(entry)))
                    .Append(" => function ").Append(ScriptClassData.FunctionIndexOf(entry)).Append('\n');
            }
        }
        builder.Append("context variables:").Append(Context.variableCount).Append(" internals:").Append(Context.internalCount).Append('\n');
        Context.AppendListing(builder, ConstDouble, ConstLong, ConstString);
        return builder.ToString();
    }

    private string StringAt(int index) =>
        index >= 0 && index < ConstString.Length ? ConstString[index] ?? "" : "<" + index + "?>";
}
