using Orvex;
using Orvex.Runtime;
using Platform;

/// <summary>
/// A component that carries a script table and calls its functions by name. A component bound before
/// the engine activated it (on an inactive object) waits on the destroy-watch list, so that it is
/// disposed even when its object dies without ever being activated.
/// </summary>
public abstract class ScriptComponentBase : Behaviour, IDisposable
{
    /// <summary>The name given when bound; tells several components on one object apart.</summary>
    public new string Name = "";

    public bool clearOnDestroy;

    protected ScriptValue m_value;

    // 0 created, 1 activated by the engine, 2 bound before activation (on the watch list).
    protected byte m_state;

    /// <summary>The bound table; the null value before binding and after disposal.</summary>
    public ScriptValue Value => m_value;

    /// <summary>Stores the table, the name and the flag; a component not yet activated goes on the watch list.</summary>
    public virtual ScriptValue Initialize(ScriptValue table, string name, bool clearOnDestroy, bool clearRegister)
    {
        Name = name ?? "";
        this.clearOnDestroy = clearOnDestroy;
        m_value = table;
        if (m_state == 0)
        {
            m_state = 2;
            DestroyListenerManager.Instance.AddObject(this);
        }
        return m_value;
    }

    /// <summary>Lets go of the table; with <see cref="clearOnDestroy"/> its members are cleared at the next looper update.</summary>
    public virtual void Dispose()
    {
        if (clearOnDestroy && m_value.Get<ScriptInstanceBase>() is { } instance)
            Orvex.NewTimer.LooperManager.Instance.Run(_ => instance.ClearVariables(), 0, null);
        m_value = ScriptValue.Null;
    }

    /// <summary>
    /// Calls the table's function of that name with the table as `this`; nothing once scripts have
    /// ended, without a table, or when the member is no script object. Failures are logged.
    /// </summary>
    public void Call(string funcName, params object?[] args)
    {
        if (ScriptManager.Instance.Ended) return;
        var table = m_value;
        if (!table.IsScriptObject) return;
        try
        {
            var function = table.GetValue(funcName);
            if (!function.IsScriptObject) return;
            function.call(table, args);
        }
        catch (Exception e)
        {
            logger.error("ScriptComponent.Call is error func:{0}  {1}", funcName, e.ToString());
        }
    }

    protected override void OnCreate()
    {
        if (m_state == 2) DestroyListenerManager.Instance.DelObject(this);
        m_state = 1;
    }

    // Only activated components get here; the watch list disposes the others.
    protected override void OnDestroy()
    {
        if (m_state == 1) Dispose();
    }
}
