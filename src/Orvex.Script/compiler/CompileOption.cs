namespace Orvex.Compile;

/// <summary>What a caller can tell the compiler beyond the source text.</summary>
public sealed class CompileOption
{
    // Declared first: the shared Default instance below is built from it.
    public static readonly string[] EmptyArrayString = [];
    public static readonly CompileOption Default = new();

    public HashSet<string> mIgnoreFunctions = new(StringComparer.Ordinal);
    public IEnumerable<string> mDefines = EmptyArrayString;
    public IEnumerable<string> mStaticTypes = EmptyArrayString;
    public HashSet<string> mStaticVariables = new(StringComparer.Ordinal);
    public IEnumerable<string> mSearchPaths = EmptyArrayString;
    public ScriptConst mScriptConst = new();
    public Action<ScriptParser, string>? preprocessImportFile;

    public IEnumerable<string> ignoreFunctions
    {
        get => mIgnoreFunctions;
        set => mIgnoreFunctions = new HashSet<string>(value ?? EmptyArrayString, StringComparer.Ordinal);
    }

    public IEnumerable<string> staticVariables
    {
        get => mStaticVariables;
        set => mStaticVariables = new HashSet<string>(value ?? EmptyArrayString, StringComparer.Ordinal);
    }

    public ScriptConst scriptConst
    {
        get => mScriptConst;
        set => mScriptConst = value ?? new ScriptConst();
    }

    public IEnumerable<string> defines
    {
        get => mDefines;
        set => mDefines = value ?? EmptyArrayString;
    }

    public IEnumerable<string> staticTypes
    {
        get => mStaticTypes;
        set => mStaticTypes = value ?? EmptyArrayString;
    }

    public IEnumerable<string> searchPaths
    {
        get => mSearchPaths;
        set => mSearchPaths = value ?? EmptyArrayString;
    }

    public Action<ScriptParser, string>? PreprocessImportFile
    {
        get => preprocessImportFile;
        set => preprocessImportFile = value;
    }

    /// <summary>Whether any name or prefix is cacheable at all; most compiles have none.</summary>
    public bool HasStaticNames => mStaticVariables.Count > 0 || mStaticTypes.Any();

    public bool IsIgnoreFunction(string name) => mIgnoreFunctions.Contains(name);

    public bool IsStaticVariable(string name) => mStaticVariables.Contains(name);

    public bool IsStaticFunction(string name)
    {
        if (mStaticVariables.Contains(name)) return true;
        foreach (var prefix in mStaticTypes)
        {
            if (name.Length > prefix.Length && name[prefix.Length] == '.' && name.StartsWith(prefix, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
