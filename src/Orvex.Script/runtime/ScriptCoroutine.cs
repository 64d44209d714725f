using System.Collections;

namespace Orvex.Runtime;

/// <summary>
/// One scheduled iterator chain. A step descends through the items that are themselves iterators (but
/// not the host handles that the processor waits on itself, see <see cref="ICoroutineProcessor.Awaits"/>) to
/// the innermost one, lets the processor decide whether its item is still awaited, advances it, and
/// advances each parent whose child has just finished.
/// </summary>
public sealed class ScriptCoroutine
{
    // Process-wide: steps of different engines never run at the same time. 32 is a start, not a limit.
    private static readonly Stack<IEnumerator> IEnumeratorProcessingStack = new(32);

    private IEnumerator? m_routine;
    private readonly Script m_script;
    private ICoroutineProcessor? m_processor;

    public ScriptCoroutine(Script script, IEnumerator routine)
    {
        m_script = script;
        m_routine = routine;
        m_processor = script.CoroutineProcessor;
    }

    public bool IsDone { get; private set; }

    public void UpdateCoroutine()
    {
        if (IsDone || m_routine == null) return;
        var stack = IEnumeratorProcessingStack;
        stack.Clear();
        try
        {
            var leaf = m_routine;
            while (leaf.Current is IEnumerator child && !(m_processor?.Awaits(child) ?? false))
            {
                stack.Push(leaf);
                leaf = child;
            }

            bool result;
            var item = leaf.Current;
            if (item != null && m_processor != null)
            {
                if (Wait(item, out var waited))
                {
                    result = true;
                }
                else
                {
                    m_script.CoroutineResult = waited;
                    result = leaf.MoveNext();
                }
            }
            else
            {
                result = leaf.MoveNext();
            }

            while (!result && stack.Count > 0) result = stack.Pop().MoveNext();
            if (!result) Stop();
        }
        finally
        {
            stack.Clear();
        }
    }

    // A wait whose check or result fails would fail the same way at every later step: it ends its
    // coroutine, and the error is reported this once.
    private bool Wait(object item, out ScriptValue waited)
    {
        try
        {
            m_processor!.SetCurrent(item);
            return m_processor.MoveNext(out waited);
        }
        catch
        {
            Stop();
            throw;
        }
    }

    public void Stop() => m_script.StopCoroutine(this);

    public void Destroy()
    {
        IsDone = true;
        (m_routine as IDisposable)?.Dispose();
        m_routine = null;
        m_processor = null;
    }
}
