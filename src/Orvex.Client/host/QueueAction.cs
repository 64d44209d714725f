using System.Globalization;
using System.Text;
using Platform;

/// <summary>
/// Runs queued actions one at a time on the main thread, in ascending order: each entry starts only
/// when the one before it says, through its own predicate, that its work is done. At most one action
/// starts per frame; the first one at once, inside <see cref="Execute"/>.
/// </summary>
public class QueueAction
{
    public class Data
    {
        public string key = "";
        public Action? action;
        public Func<bool>? block;
        public int order;
    }

    private List<Data> m_Datas = [];
    // Each runner checks that it is still the current one: a runner from before Clear, or one stopped
    // from outside, never keeps a queue busy or runs beside a newer runner.
    private int m_Generation;
    private Routine? m_Runner;

    /// <summary>Set while a runner is active.</summary>
    public bool Executing { get; set; }

    /// <summary>The waiting entries, in the order they will run.</summary>
    public List<Data> Datas
    {
        get => m_Datas;
        set => m_Datas = value ?? [];
    }

    public int Length => m_Datas.Count;

    public Data Add(Action action, Func<bool> block) => Add(action, block, 0, "");

    public Data Add(Action action, Func<bool> block, int order) => Add(action, block, order, "");

    public Data Add(Action action, Func<bool> block, int order, string key)
    {
        var data = new Data { action = action, block = block, order = order, key = key ?? "" };
        m_Datas.Add(data);
        m_Datas.Sort(static (a, b) => a.order.CompareTo(b.order));
        return data;
    }

    /// <summary>Whether a waiting entry has exactly this key; the running entry is no longer waiting.</summary>
    public bool Has(string key)
    {
        foreach (var data in m_Datas)
            if (string.Equals(data.key, key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Empties the queue; the runner ends at its next check.</summary>
    public void Clear()
    {
        Executing = false;
        m_Datas.Clear();
        m_Generation++;
    }

    /// <summary>Starts a runner unless one is running; one that was stopped or failed counts as not running.</summary>
    public void Execute()
    {
        if (Executing && m_Runner is { IsDone: false }) return;
        Executing = true;
        int generation = ++m_Generation;
        Data? current = null;
        m_Runner = Game.StartCoroutineLoop(() => Executing && generation == m_Generation, () =>
        {
            if (current?.block is { } block && !block()) return;
            if (m_Datas.Count > 0)
            {
                current = m_Datas[0];
                m_Datas.RemoveAt(0);
                current.action?.Invoke();
                return;
            }
            Executing = false;
            m_Datas.Clear();
        });
    }

    public override string ToString()
    {
        var builder = new StringBuilder();
        for (int i = 0; i < m_Datas.Count; i++)
            builder.AppendFormat(CultureInfo.InvariantCulture, "{0} - {1} - {2}", i, m_Datas[i].key, m_Datas[i].order).Append('\n');
        return builder.ToString();
    }
}
