namespace Orvex.Compile;

/// <summary>
/// The code of one function (or of a file's top level) while it is being emitted, with its block
/// scopes and slot allocation. Locals are keyed by (nesting level, block counter, name); counters
/// are never reset, so sibling blocks never share a slot and slots are never reused.
/// </summary>
public sealed class ScriptExecutable
{
    private readonly List<ScriptInstruction> m_listScriptInstructions = new();
    private readonly ScriptIndexs<(int Level, int Counter, string Name)> m_VariableIndexs = new();
    private int m_StackIndex;
    private readonly List<int> m_Stacks = new() { 0 };
    private readonly Dictionary<int, int> m_VariableToInternal = new();
    private readonly List<int> m_ParentInternal = new();
    private readonly ScriptIndexs<string> m_InternalIndexs = new();
    private readonly List<ExecutableBlock> m_Blocks = new();
    // Depths of the block stack at which a try body is open; break and continue close those they leave.
    private readonly List<int> m_TryDepths = new();
    private int m_TempCount;

    public ScriptExecutable(ExecutableBlock block)
    {
        m_Blocks.Add(block);
        AddIndex("this");
    }

    public ExecutableBlock Kind => m_Blocks[0];
    public ExecutableBlock Block => m_Blocks[^1];
    public IReadOnlyList<ExecutableBlock> Blocks => m_Blocks;
    public IReadOnlyList<int> TryDepths => m_TryDepths;
    public List<ScriptInstruction> Instructions => m_listScriptInstructions;

    /// <summary>The file's top-level block itself, outside any function, brace, loop or branch.</summary>
    public bool IsTopLevel => m_Blocks.Count == 1 && m_Blocks[0] == ExecutableBlock.Context;

    public int AddIndex(string name) => m_VariableIndexs.AddIndex((m_StackIndex, m_Stacks[m_StackIndex], name));

    public int GetIndex(string name)
    {
        for (var level = m_StackIndex; level >= 0; level--)
        {
            var index = m_VariableIndexs.GetIndex((level, m_Stacks[level], name));
            if (index >= 0) return index;
        }
        return -1;
    }

    public bool HasIndex(string name) => GetIndex(name) >= 0;

    /// <summary>A slot under a hidden name no identifier can spell, for loop temporaries.</summary>
    public int AddTempIndex() => m_VariableIndexs.AddIndex((m_StackIndex, m_Stacks[m_StackIndex], "\0" + m_TempCount++));

    public void BeginStack(ExecutableBlock block)
    {
        m_StackIndex++;
        if (m_StackIndex == m_Stacks.Count) m_Stacks.Add(0);
        else m_Stacks[m_StackIndex]++;
        m_Blocks.Add(block);
    }

    public void EndStack()
    {
        m_StackIndex--;
        m_Blocks.RemoveAt(m_Blocks.Count - 1);
    }

    public void BeginTry() => m_TryDepths.Add(m_Blocks.Count);

    public void EndTry() => m_TryDepths.RemoveAt(m_TryDepths.Count - 1);

    public int GetInternalIndex(string name) => m_InternalIndexs.GetIndex("this_" + name);

    public int AddInternalIndex(string name, int parentIndex)
    {
        var index = m_InternalIndexs.AddIndex("this_" + name);
        m_ParentInternal.Add(index | (parentIndex << 16));
        return index;
    }

    /// <summary>
    /// When the name is a local in the current scope, turns that local into an internal slot (once) and
    /// returns it. Keyed by slot rather than by name: two locals of one name in nested blocks are two
    /// variables and must get two cells.
    /// </summary>
    public int GetParentInternalIndex(string name)
    {
        var slot = GetIndex(name);
        if (slot < 0) return -1;
        if (m_VariableToInternal.TryGetValue(slot, out var existing)) return existing;
        var index = m_InternalIndexs.AddIndex("parent_" + slot + "_" + name);
        m_VariableToInternal[slot] = index;
        return index;
    }

    public ScriptInstructionCompiler AddScriptInstruction(Opcode opcode, int opvalue, int line)
    {
        m_listScriptInstructions.Add(new ScriptInstruction(opcode, opvalue, line));
        return new ScriptInstructionCompiler(m_listScriptInstructions, m_listScriptInstructions.Count - 1);
    }

    public int Count() => m_listScriptInstructions.Count;

    public int VariableCount { get; private set; }
    public int InternalCount => m_InternalIndexs.Count;
    public ScriptInstruction[] ScriptInstructions { get; private set; } = [];
    public int[] ScriptInternals => m_ParentInternal.ToArray();

    /// <summary>Moves captured locals into internal slots and closes the gaps they leave among the locals.</summary>
    public void Finished()
    {
        var code = m_listScriptInstructions;
        int[]? captured = null;
        if (m_VariableToInternal.Count > 0)
        {
            captured = m_VariableToInternal.Keys.ToArray();
            Array.Sort(captured);
        }
        for (var i = 0; i < code.Count; i++)
        {
            var instruction = code[i];
            Opcode internalForm;
            switch (instruction.opcode)
            {
                case Opcode.LoadLocal: internalForm = Opcode.LoadInternal; break;
                case Opcode.StoreLocal: internalForm = Opcode.StoreInternal; break;
                case Opcode.StoreLocalAssign: internalForm = Opcode.StoreInternalAssign; break;
                default: continue;
            }
            if (captured == null) continue;
            if (m_VariableToInternal.TryGetValue(instruction.opvalue, out var internalIndex))
            {
                instruction.SetOpcode(internalForm, internalIndex);
            }
            else
            {
                var below = Array.BinarySearch(captured, instruction.opvalue);
                instruction.opvalue -= ~below;
            }
            code[i] = instruction;
        }
        VariableCount = m_VariableIndexs.Count - m_VariableToInternal.Count;
        ScriptInstructions = code.ToArray();
    }
}
