namespace Orvex.Compile;

// Conditional compilation and imports: two passes over the token list before any statement is read.
public sealed partial class ScriptParser
{
    /// <summary>Applies #define, #if, #ifndef, #elif, #else and #endif, dropping the tokens of branches not taken.</summary>
    private void ParseMacro()
    {
        // Every file, imported ones included, starts from the options' names, not from its importer's.
        m_Defines = new HashSet<string>(m_CompileOption.defines, StringComparer.Ordinal);
        var tokens = m_listTokens;
        if (!tokens.HasDirectives) return;
        TokenBuffer? kept = null;
        m_iNextToken = 0;
        var count = tokens.Count;
        while (m_iNextToken < count)
        {
            var start = m_iNextToken;
            var token = tokens[m_iNextToken++];
            switch (token.Type)
            {
                case TokenType.MacroDefine:
                    m_Defines.Add(ReadIdentifier());
                    break;
                case TokenType.MacroIf:
                case TokenType.MacroIfndef:
                    var holds = ReadMacroCondition();
                    if (token.Type == TokenType.MacroIfndef) holds = !holds;
                    if (!holds) SkipBranch();
                    break;
                case TokenType.MacroElif:
                case TokenType.MacroElse:
                    // The branch being kept has ended: drop the rest of the conditional.
                    SkipToEndif();
                    break;
                case TokenType.MacroEndif:
                    break;
                default:
                    kept?.CopyFrom(tokens, start);
                    continue;
            }
            kept ??= tokens.CopyHead(start);
        }
        if (kept != null) m_listTokens = kept;
    }

    /// <summary>Drops a branch whose condition failed, up to the branch that is taken or the end of the conditional.</summary>
    private void SkipBranch()
    {
        var level = 0;
        while (true)
        {
            var token = ReadToken();
            switch (token.Type)
            {
                case TokenType.MacroIf:
                case TokenType.MacroIfndef:
                    level++;
                    break;
                case TokenType.MacroEndif:
                    if (level == 0) return;
                    level--;
                    break;
                case TokenType.MacroElse:
                    if (level == 0) return;
                    break;
                case TokenType.MacroElif:
                    if (level == 0 && ReadMacroCondition()) return;
                    break;
            }
        }
    }

    private void SkipToEndif()
    {
        var level = 0;
        while (true)
        {
            var token = ReadToken();
            if (token.Type == TokenType.MacroIf || token.Type == TokenType.MacroIfndef) level++;
            else if (token.Type == TokenType.MacroEndif)
            {
                if (level == 0) return;
                level--;
            }
        }
    }

    /// <summary>Operands joined by "&&" and "||", of equal precedence, evaluated from left to right.</summary>
    private bool ReadMacroCondition()
    {
        Enter();
        var result = ReadMacroOperand();
        while (PeekIs(TokenType.And) || PeekIs(TokenType.Or))
        {
            var and = ReadToken().Type == TokenType.And;
            var right = ReadMacroOperand();
            result = and ? result && right : result || right;
        }
        Leave();
        return result;
    }

    private bool ReadMacroOperand()
    {
        var token = ReadToken();
        var not = false;
        if (token.Type == TokenType.Not)
        {
            not = true;
            token = ReadToken();
        }
        bool value;
        if (token.Type == TokenType.Identifier) value = m_Defines.Contains((string)token.Lexeme!);
        else if (token.Type == TokenType.LeftPar)
        {
            value = ReadMacroCondition();
            ReadRightParenthesis();
        }
        else throw Error(token, "宏定义判断只支持字符串");
        return not ? !value : value;
    }

    /// <summary>Compiles every #import'ed file first, so that its unit comes before this one.</summary>
    private void ParseImport()
    {
        var tokens = m_listTokens;
        if (!tokens.HasImports) return;
        TokenBuffer? kept = null;
        for (var i = 0; i < tokens.Count; i++)
        {
            if (tokens.TypeAt(i) != TokenType.Import)
            {
                kept?.CopyFrom(tokens, i);
                continue;
            }
            kept ??= tokens.CopyHead(i);
            m_iNextToken = i + 1;
            var nameToken = ReadExpected(TokenType.String, "String expected.");
            i++;
            ImportFile((string)nameToken.Lexeme!, nameToken);
        }
        if (kept != null) m_listTokens = kept;
    }

    private void ImportFile(string name, Token nameToken)
    {
        m_CompileOption.preprocessImportFile?.Invoke(this, name);
        var file = SearchImportFile(name) ?? throw Error(nameToken, "import not found file : " + name);
        var key = Path.GetFullPath(file);
        // A file that imports itself, directly or through others, would recurse without end.
        if (!m_ImportChain.Add(key)) throw Error(nameToken, "import cycle : " + name);
        try
        {
            byte[] bytes;
            using (var stream = File.OpenRead(file))
            {
                bytes = new byte[stream.Length];
                OrvexUtil.ReadBytes(stream, bytes);
            }
            var text = Script.Encoding.GetString(bytes);
            var tokens = new ScriptLexer(text, name).Lex(true);
            try
            {
                new ScriptParser(name, tokens, m_SearchPaths, m_CompileOption, m_Parsers, m_ImportChain).Parse();
            }
            finally
            {
                tokens.Release();
            }
        }
        finally
        {
            m_ImportChain.Remove(key);
        }
    }

    private string? SearchImportFile(string name)
    {
        if (File.Exists(name)) return name;
        foreach (var path in SearchPaths())
        {
            var file = Path.Combine(path, name);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>The caller's search paths, then the options' ones, then the parent of a unit name that is a directory.</summary>
    private IEnumerable<string> SearchPaths()
    {
        foreach (var path in m_SearchPaths)
            if (!string.IsNullOrEmpty(path)) yield return path;
        foreach (var path in m_CompileOption.searchPaths)
            if (!string.IsNullOrEmpty(path)) yield return path;
        if (!string.IsNullOrEmpty(Breviary) && Directory.Exists(Breviary))
        {
            var parent = Path.GetDirectoryName(Path.GetFullPath(Breviary));
            if (!string.IsNullOrEmpty(parent)) yield return parent;
        }
    }
}
