namespace Orvex.Compile;

/// <summary>
/// The code of one function (or of a file's top level) while it is being emitted, with its block
/// scopes and slot allocation. Locals are keyed by (nesting level, block counter, name); counters
/// are never reset, so sibling blocks never share a slot and slots are never reused.
/// </summary>
public sealed class ScriptExecutable
{
    /// <summary>One declaration of a name: the block it belongs to and its slot. Chained per name.</summary>
    private sealed class Declaration
    {
        public readonly int Level;
        public readonly int Counter;
        public readonly int Slot;
        public readonly Declaration? Next;

        public Declaration(int level, int counter, int slot, Declaration? next)
        {
            Level = level;
            Counter = counter;
            Slot = slot;
            Next = next;
        }
    }

    private readonly List<ScriptInstruction> m_listScriptInstructions = new(16);
    private readonly Dictionary<string, Declaration> m_VariableIndexs = new(StringComparer.Ordinal);
    private int m_VariableSlots;
    private int m_StackIndex;
    private readonly List<int> m_Stacks = new(4) { 0 };
    private Dictionary<int, int>? m_VariableToInternal;
    private List<int>? m_ParentInternal;
    private Dictionary<string, int>? m_ThisInternal;
    private int m_InternalSlots;
    private readonly List<ExecutableBlock> m_Blocks = new(4);
    // Depths of the block stack at which a try body is open; break and continue close those they leave.
    private List<int>? m_TryDepths;

    public ScriptExecutable(ExecutableBlock block) => Reset(block);

    /// <summary>Makes a used executable new again, keeping the capacity of its tables (the parser pools them).</summary>
    public void Reset(ExecutableBlock block)
    {
        m_listScriptInstructions.Clear();
        m_VariableIndexs.Clear();
        m_VariableSlots = 0;
        m_StackIndex = 0;
        m_Stacks.Clear();
        m_Stacks.Add(0);
        m_VariableToInternal?.Clear();
        m_ParentInternal?.Clear();
        m_ThisInternal?.Clear();
        m_InternalSlots = 0;
        m_Blocks.Clear();
        m_TryDepths?.Clear();
        VariableCount = 0;
        ScriptInstructions = [];
        m_Blocks.Add(block);
        AddIndex("this");
    }

    public ExecutableBlock Kind => m_Blocks[0];
    public ExecutableBlock Block => m_Blocks[^1];
    public IReadOnlyList<ExecutableBlock> Blocks => m_Blocks;
    public IReadOnlyList<int> TryDepths => (IReadOnlyList<int>?)m_TryDepths ?? [];
    public List<ScriptInstruction> Instructions => m_listScriptInstructions;

    /// <summary>The file's top-level block itself, outside any function, brace, loop or branch.</summary>
    public bool IsTopLevel => m_Blocks.Count == 1 && m_Blocks[0] == ExecutableBlock.Context;

    /// <summary>The slot of the name in the current block: the same slot when declared again there, a new one otherwise.</summary>
    public int AddIndex(string name)
    {
        var level = m_StackIndex;
        var counter = m_Stacks[level];
        m_VariableIndexs.TryGetValue(name, out var chain);
        for (var declaration = chain; declaration != null; declaration = declaration.Next)
            if (declaration.Level == level && declaration.Counter == counter) return declaration.Slot;
        var slot = m_VariableSlots++;
        m_VariableIndexs[name] = new Declaration(level, counter, slot, chain);
        return slot;
    }

    /// <summary>The innermost declaration visible from the current block: its level and counter are open now.</summary>
    public int GetIndex(string name)
    {
        if (!m_VariableIndexs.TryGetValue(name, out var declaration)) return -1;
        var slot = -1;
        var best = -1;
        for (; declaration != null; declaration = declaration.Next)
        {
            if (declaration.Level > m_StackIndex || declaration.Level <= best) continue;
            if (m_Stacks[declaration.Level] != declaration.Counter) continue;
            best = declaration.Level;
            slot = declaration.Slot;
        }
        return slot;
    }

    public bool HasIndex(string name) => GetIndex(name) >= 0;

    /// <summary>A slot without a name, for loop temporaries.</summary>
    public int AddTempIndex() => m_VariableSlots++;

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

    public void BeginTry() => (m_TryDepths ??= new List<int>()).Add(m_Blocks.Count);

    public void EndTry() => m_TryDepths!.RemoveAt(m_TryDepths.Count - 1);

    /// <summary>The internal slot through which this function reaches a variable it captured from outside, or -1.</summary>
    public int GetInternalIndex(string name) =>
        m_ThisInternal != null && m_ThisInternal.TryGetValue(name, out var index) ? index : -1;

    public int AddInternalIndex(string name, int parentIndex)
    {
        m_ThisInternal ??= new Dictionary<string, int>(StringComparer.Ordinal);
        if (m_ThisInternal.TryGetValue(name, out var index)) return index;
        index = m_InternalSlots++;
        m_ThisInternal.Add(name, index);
        (m_ParentInternal ??= new List<int>()).Add(index | (parentIndex << 16));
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
        m_VariableToInternal ??= new Dictionary<int, int>();
        if (m_VariableToInternal.TryGetValue(slot, out var existing)) return existing;
        var index = m_InternalSlots++;
        m_VariableToInternal.Add(slot, index);
        return index;
    }

    public ScriptInstructionCompiler AddScriptInstruction(Opcode opcode, int opvalue, int line)
    {
        m_listScriptInstructions.Add(new ScriptInstruction(opcode, opvalue, line));
        return new ScriptInstructionCompiler(m_listScriptInstructions, m_listScriptInstructions.Count - 1);
    }

    public int Count() => m_listScriptInstructions.Count;

    public int VariableCount { get; private set; }
    public int InternalCount => m_InternalSlots;
    public ScriptInstruction[] ScriptInstructions { get; private set; } = [];
    public int[] ScriptInternals => m_ParentInternal is { Count: > 0 } ? m_ParentInternal.ToArray() : [];

    /// <summary>Moves captured locals into internal slots and closes the gaps they leave among the locals.</summary>
    public void Finished()
    {
        var captured = m_VariableToInternal;
        var code = m_listScriptInstructions;
        if (captured != null && captured.Count > 0)
        {
            var slots = captured.Keys.ToArray();
            Array.Sort(slots);
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(code);
            for (var i = 0; i < span.Length; i++)
            {
                ref var instruction = ref span[i];
                Opcode internalForm;
                switch (instruction.opcode)
                {
                    case Opcode.LoadLocal: internalForm = Opcode.LoadInternal; break;
                    case Opcode.StoreLocal: internalForm = Opcode.StoreInternal; break;
                    case Opcode.StoreLocalAssign: internalForm = Opcode.StoreInternalAssign; break;
                    default: continue;
                }
                if (captured.TryGetValue(instruction.opvalue, out var internalIndex))
                    instruction.SetOpcode(internalForm, internalIndex);
                else
                    instruction.opvalue -= ~Array.BinarySearch(slots, instruction.opvalue);
            }
        }
        VariableCount = m_VariableSlots - (captured?.Count ?? 0);
        ScriptInstructions = code.ToArray();
    }
}
