using Orvex.Runtime;

namespace Orvex;

// The coroutine scheduler: asynchronous calls and host iterators, stepped once per UpdateCoroutine.
// Starts and stops take effect at the start of the next update, so the running list never changes
// while it is being walked.
public partial class Script
{
    private readonly LinkedList<ScriptCoroutine> m_Coroutines = new();
    private readonly List<ScriptCoroutine> m_AddCoroutines = new();
    private readonly List<ScriptCoroutine> m_DelCoroutines = new();
    private ScriptValue coroutineResult;

    public ICoroutineProcessor CoroutineProcessor { get; set; } = new DefaultCoroutineProcessor();

    /// <summary>The result of the last completed wait; reading it resets it, so it is read at most once.</summary>
    public ScriptValue CoroutineResult
    {
        get
        {
            var result = coroutineResult;
            coroutineResult = ScriptValue.Null;
            return result;
        }
        set => coroutineResult = value;
    }

    /// <summary>Schedules the iterator; it gets its first step at the next <see cref="UpdateCoroutine"/>.</summary>
    public ScriptCoroutine StartCoroutine(System.Collections.IEnumerator enumerator)
    {
        var coroutine = new ScriptCoroutine(this, enumerator);
        m_AddCoroutines.Add(coroutine);
        return coroutine;
    }

    public void StopCoroutine(ScriptCoroutine scriptCoroutine) => m_DelCoroutines.Add(scriptCoroutine);

    public void Remove(ScriptCoroutine scriptCoroutine) => m_DelCoroutines.Add(scriptCoroutine);

    /// <summary>Coroutines not yet started are destroyed at once; running ones at the next update.</summary>
    public void StopAllCoroutine()
    {
        foreach (var coroutine in m_AddCoroutines) coroutine.Destroy();
        m_AddCoroutines.Clear();
        foreach (var coroutine in m_Coroutines) m_DelCoroutines.Add(coroutine);
    }

    /// <summary>
    /// One scheduler step: removals, then additions, then one step of every running coroutine in
    /// start order. Answers whether any coroutine is in the running list (those that finished in this
    /// step still count). An error in a step propagates at once; the coroutines after it wait for the
    /// next update, and the failed one reports its end then.
    /// </summary>
    public bool UpdateCoroutine()
    {
        // By index: disposing a host iterator may run host code that stops further coroutines.
        for (var i = 0; i < m_DelCoroutines.Count; i++)
        {
            var coroutine = m_DelCoroutines[i];
            coroutine.Destroy();
            m_Coroutines.Remove(coroutine);
        }
        m_DelCoroutines.Clear();

        // A coroutine stopped before its first update was destroyed above and never runs.
        foreach (var coroutine in m_AddCoroutines)
        {
            if (!coroutine.IsDone) m_Coroutines.AddLast(coroutine);
        }
        m_AddCoroutines.Clear();

        for (var node = m_Coroutines.First; node != null; node = node.Next) node.Value.UpdateCoroutine();
        return m_Coroutines.Count > 0;
    }
}
