namespace Orvex.Compile;

/// <summary>
/// The code of one function (or of a file's top level) while it is being emitted, with its block
/// scopes and slot allocation. Locals are keyed by (nesting level, block counter, name); counters
/// are never reset, so sibling blocks never share a slot and slots are never reused. Names are the
/// parser's name numbers (one per distinct text of a file), so a lookup is an array read, not a hash
/// of the text; the parser numbers "this" <see cref="ThisName"/>.
/// </summary>
public sealed class ScriptExecutable
{
    /// <summary>One declaration of a name: the block it belongs to and its slot. Chained per name by position.</summary>
    private struct Declaration
    {
        public int Level;
        public int Counter;
        public int Slot;
        public int Next;
    }

    // The code buffer comes from the shared pool: the top level of a big file grows to a large array,
    // and only the exact-size copy made when the executable is finished is kept.
    private ScriptInstruction[] m_Code = [];
    private int m_Count;
    public const int ThisName = 0;

    // Name -> 1 + position of its latest declaration in m_Declarations (0: none); m_Named lists the
    // names set, so that a reset clears only those.
    private int[] m_Heads = new int[64];
    private readonly List<int> m_Named = new();
    private Declaration[] m_Declarations = new Declaration[8];
    private int m_DeclarationCount;
    private int m_VariableSlots;
    private int m_StackIndex;
    // Per nesting level, the counter of the block open at that level.
    private int[] m_Stacks = new int[8];
    private int m_StackCount;
    private Dictionary<int, int>? m_VariableToInternal;
    private List<int>? m_ParentInternal;
    private Dictionary<int, int>? m_ThisInternal;
    private int m_InternalSlots;
    private readonly List<ExecutableBlock> m_Blocks = new(4);
    // Depths of the block stack at which a try body is open; break and continue close those they leave.
    private List<int>? m_TryDepths;

    public ScriptExecutable(ExecutableBlock block) => Reset(block);

    /// <summary>Makes a used executable new again, keeping the capacity of its tables (the parser pools them).</summary>
    public void Reset(ExecutableBlock block)
    {
        m_Count = 0;
        foreach (var name in m_Named) m_Heads[name] = 0;
        m_Named.Clear();
        m_DeclarationCount = 0;
        m_VariableSlots = 0;
        m_StackIndex = 0;
        m_Stacks[0] = 0;
        m_StackCount = 1;
        m_VariableToInternal?.Clear();
        m_ParentInternal?.Clear();
        m_ThisInternal?.Clear();
        m_InternalSlots = 0;
        m_Blocks.Clear();
        m_TryDepths?.Clear();
        VariableCount = 0;
        ScriptInstructions = [];
        m_Blocks.Add(block);
        AddIndex(ThisName);
    }

    public ExecutableBlock Kind => m_Blocks[0];
    public ExecutableBlock Block => m_Blocks[^1];
    public IReadOnlyList<ExecutableBlock> Blocks => m_Blocks;
    public IReadOnlyList<int> TryDepths => (IReadOnlyList<int>?)m_TryDepths ?? [];

    /// <summary>The file's top-level block itself, outside any function, brace, loop or branch.</summary>
    public bool IsTopLevel => m_Blocks.Count == 1 && m_Blocks[0] == ExecutableBlock.Context;

    /// <summary>The slot of the name in the current block: the same slot when declared again there, a new one otherwise.</summary>
    public int AddIndex(int name)
    {
        var level = m_StackIndex;
        var counter = m_Stacks[level];
        if ((uint)name >= (uint)m_Heads.Length) Array.Resize(ref m_Heads, Math.Max(m_Heads.Length * 2, name + 1));
        var chain = m_Heads[name] - 1;
        for (var i = chain; i >= 0; i = m_Declarations[i].Next)
            if (m_Declarations[i].Level == level && m_Declarations[i].Counter == counter) return m_Declarations[i].Slot;
        if (chain < 0) m_Named.Add(name);
        var slot = m_VariableSlots++;
        if (m_DeclarationCount == m_Declarations.Length) Array.Resize(ref m_Declarations, m_Declarations.Length * 2);
        m_Declarations[m_DeclarationCount] = new Declaration { Level = level, Counter = counter, Slot = slot, Next = chain };
        m_Heads[name] = ++m_DeclarationCount;
        return slot;
    }

    /// <summary>The innermost declaration visible from the current block: its level and counter are open now.</summary>
    public int GetIndex(int name)
    {
        if ((uint)name >= (uint)m_Heads.Length) return -1;
        var slot = -1;
        var best = -1;
        var stacks = m_Stacks;
        for (var i = m_Heads[name] - 1; i >= 0; i = m_Declarations[i].Next)
        {
            ref var declaration = ref m_Declarations[i];
            if (declaration.Level > m_StackIndex || declaration.Level <= best) continue;
            if (stacks[declaration.Level] != declaration.Counter) continue;
            best = declaration.Level;
            slot = declaration.Slot;
        }
        return slot;
    }

    /// <summary>A slot without a name, for loop temporaries.</summary>
    public int AddTempIndex() => m_VariableSlots++;

    public void BeginStack(ExecutableBlock block)
    {
        m_StackIndex++;
        if (m_StackIndex == m_StackCount)
        {
            if (m_StackCount == m_Stacks.Length) Array.Resize(ref m_Stacks, m_StackCount * 2);
            m_Stacks[m_StackCount++] = 0;
        }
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
    public int GetInternalIndex(int name) =>
        m_ThisInternal != null && m_ThisInternal.TryGetValue(name, out var index) ? index : -1;

    public int AddInternalIndex(int name, int parentIndex)
    {
        m_ThisInternal ??= new Dictionary<int, int>();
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
    public int GetParentInternalIndex(int name)
    {
        var slot = GetIndex(name);
        if (slot < 0) return -1;
        m_VariableToInternal ??= new Dictionary<int, int>();
        if (m_VariableToInternal.TryGetValue(slot, out var existing)) return existing;
        var index = m_InternalSlots++;
        m_VariableToInternal.Add(slot, index);
        return index;
    }

    public ScriptInstructionCompiler AddScriptInstruction(Opcode opcode, int opvalue, int line) =>
        new(this, Emit(opcode, opvalue, line));

    /// <summary>Appends an instruction and returns its index.</summary>
    public int Emit(Opcode opcode, int opvalue, int line)
    {
        if (m_Count == m_Code.Length) GrowCode();
        m_Code[m_Count] = new ScriptInstruction(opcode, opvalue, line);
        return m_Count++;
    }

    /// <summary>Makes room for <paramref name="capacity"/> instructions at once, instead of doubling up to them.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= m_Code.Length) return;
        var larger = System.Buffers.ArrayPool<ScriptInstruction>.Shared.Rent(capacity);
        Array.Copy(m_Code, larger, m_Count);
        ReleaseCode();
        m_Code = larger;
    }

    private void GrowCode() => Reserve(Math.Max(m_Code.Length * 2, 64));

    private void ReleaseCode()
    {
        if (m_Code.Length > 0) System.Buffers.ArrayPool<ScriptInstruction>.Shared.Return(m_Code);
        m_Code = [];
    }

    /// <summary>Gives the code buffer back to the pool once the executable will not be used again.</summary>
    public void Release() => ReleaseCode();

    /// <summary>Replaces the operand of an emitted instruction, re-deriving its group.</summary>
    public void SetOperand(int index, int opvalue)
    {
        if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
        ref var instruction = ref m_Code[index];
        instruction.SetOpcode(instruction.opcode, opvalue);
    }

    public int Count() => m_Count;

    public int VariableCount { get; private set; }
    public int InternalCount => m_InternalSlots;
    public ScriptInstruction[] ScriptInstructions { get; private set; } = [];
    public int[] ScriptInternals => m_ParentInternal is { Count: > 0 } ? m_ParentInternal.ToArray() : [];

    /// <summary>Moves captured locals into internal slots and closes the gaps they leave among the locals.</summary>
    public void Finished()
    {
        var captured = m_VariableToInternal;
        var span = m_Code.AsSpan(0, m_Count);
        if (captured != null && captured.Count > 0)
        {
            var slots = captured.Keys.ToArray();
            Array.Sort(slots);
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
        // Every element is copied over: a large file's top level need not be cleared first.
        var code = GC.AllocateUninitializedArray<ScriptInstruction>(span.Length);
        span.CopyTo(code);
        ScriptInstructions = code;
    }
}
