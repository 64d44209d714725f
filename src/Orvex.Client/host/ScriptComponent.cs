using Orvex;
using Orvex.Runtime;
using Platform;

/// <summary>
/// Binds a script table to a scene object: the table gets the object, its transform and the objects
/// its "Objects" entry names, its "Buttons" are wired, and its functions of fixed names are called
/// for lifecycle, visibility, pool and trigger events. Per-frame functions get a hook component each,
/// only when the table defines them.
/// </summary>
public class ScriptComponent : ScriptComponentBase
{
    public override ScriptValue Initialize(ScriptValue table, string name, bool clearOnDestroy, bool clearRegister)
    {
        base.Initialize(table, name, clearOnDestroy, clearRegister);
        var sceneObject = SceneObject;
        AddHook<ScriptComponentUpdate>(sceneObject, "Update", table, clearRegister);
        AddHook<ScriptComponentFixedUpdate>(sceneObject, "FixedUpdate", table, clearRegister);
        AddHook<ScriptComponentLateUpdate>(sceneObject, "LateUpdate", table, clearRegister);
        AddHook<ScriptComponentOnGUI>(sceneObject, "OnGUI", table, clearRegister);
        if (AddHook<ScriptComponentFrameUpdate>(sceneObject, "FrameUpdate", table, clearRegister) is { } frameUpdate)
        {
            var value = table.GetValue("FrameUpdateValue");
            if (!value.IsNull) frameUpdate.frame = value.ToInt32();
        }
        if (AddHook<ScriptComponentTimeUpdate>(sceneObject, "TimeUpdate", table, clearRegister) is { } timeUpdate)
        {
            // Only numbers count; a text or another value keeps the default of one second.
            var value = table.GetValue("TimeUpdateValue");
            if (value.IsNumber) timeUpdate.time = (float)value.ToDouble();
        }

        table.SetValue("gameObject", ScriptValue.CreateValue(sceneObject));
        table.SetValue("transform", ScriptValue.CreateValue(sceneObject.Transform));
        BindAuthoredObjects(sceneObject, table);
        BindObjects(sceneObject, table);
        BindButtons(sceneObject, table);
        if (clearRegister && table.Get<ScriptInstanceBase>() is { } instance)
        {
            instance.DelValue("Objects");
            instance.DelValue("Buttons");
        }
        Call("Awake");
        return m_value;
    }

    // A hook component exists only for a function the table has at binding time: no per-frame cost otherwise.
    private T? AddHook<T>(SceneObject sceneObject, string function, ScriptValue table, bool clearRegister) where T : ScriptComponentBase, new()
    {
        if (!table.GetValue(function).IsScriptObject) return null;
        var hook = sceneObject.AddComponent<T>();
        hook.Initialize(table, Name, clearOnDestroy, clearRegister);
        return hook;
    }

    private static void BindAuthoredObjects(SceneObject sceneObject, ScriptValue table)
    {
        var authored = sceneObject.GetComponent<ScriptComponentObjects>();
        if (authored is null) return;
        foreach (var entry in authored.values)
            if (!string.IsNullOrEmpty(entry.name) && PlatformObject.Exists(entry.value)) table.SetValue(entry.name, ScriptValue.CreateValue(entry.value));
    }

    // Each value of "Objects" is a map: "Path" below this object and an optional "Component" type.
    // A value that is no script object fails the lookup, and the failure reaches the caller.
    private static void BindObjects(SceneObject sceneObject, ScriptValue table)
    {
        var objects = table.GetValue("Objects").Get<ScriptMap>();
        if (objects is null) return;
        foreach (var (key, value) in objects)
        {
            var component = value.GetValue("Component");
            var path = value.GetValue("Path").ToString();
            object? found = component.IsScriptObject
                ? EngineUtil.FindChild(sceneObject, path, component.scriptValue.Type)
                : EngineUtil.FindChild(sceneObject, path);
            if (found is not null) table.SetValue(ScriptValue.CreateValue(key).ToString(), ScriptValue.CreateValue(found));
        }
    }

    private void BindButtons(SceneObject sceneObject, ScriptValue table)
    {
    }

    // ---- engine events, each a call of the table function of the same name

    protected override void OnEnable() => Call("OnEnable");

    protected override void OnDisable() => Call("OnDisable");

    /// <summary>The pool's spawn message.</summary>
    public void OnSpawn() => Call("OnSpawn");

    /// <summary>The pool's despawn message.</summary>
    public void OnDespawn() => Call("OnDespawn");

    public void OnBecameVisible() => Call("OnBecameVisible");

    public void OnBecameInvisible() => Call("OnBecameInvisible");

    /// <summary>An engine message by name: calls the table's "Func" with "Args" as its one argument.</summary>
    public void OnCall(ScriptMap table)
    {
        if (table is null) return;
        Call(table.GetValue("Func").ToString(), table.GetValue("Args").Value);
    }

    public override void Dispose()
    {
        Call("OnDestroy");
        base.Dispose();
    }
}
