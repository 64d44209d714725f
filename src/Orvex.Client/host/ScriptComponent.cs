using Orvex;
using Orvex.Function;
using Orvex.Runtime;
using Platform;
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// Binds a script table to a scene object: the table gets the object, its transform and the objects
/// its "Objects" entry names, its "Buttons" are wired, and its functions of fixed names are called
/// for lifecycle, visibility, pool and trigger events. Per-frame functions get a hook component each,
/// only when the table defines them.
/// </summary>
public class ScriptComponent : ScriptComponentBase, ITriggerReceiver, ITriggerReceiver2D, IVisibilityReceiver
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
        BindAuthored(sceneObject, table);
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

    private void BindAuthored(SceneObject sceneObject, ScriptValue table)
    {
        var authored = sceneObject.GetComponent<ScriptComponentObjects>();
        if (authored is null) return;
        foreach (var entry in authored.values)
            if (!string.IsNullOrEmpty(entry.name) && PlatformObject.Exists(entry.value)) table.SetValue(entry.name, ScriptValue.CreateValue(entry.value));
        foreach (var entry in authored.clicks)
        {
            if (string.IsNullOrEmpty(entry.click) || !PlatformObject.Exists(entry.button)) continue;
            if (table.GetValue(entry.click).Get<ScriptFunction>() is { } function) RegisterOnClick(entry.button, function, entry.keepClick, entry.mute);
        }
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

    // Each element of "Buttons" is a map: "Click" names a table function, "Path" the child below this
    // object, "Keep" keeps the button's other listeners, "Mute" leaves out the click sound.
    private void BindButtons(SceneObject sceneObject, ScriptValue table)
    {
        var buttons = table.GetValue("Buttons").Get<ScriptArray>();
        if (buttons is null) return;
        foreach (var element in buttons)
        {
            var entry = element.Get<ScriptMap>();
            if (entry is null) continue;
            var function = table.GetValue(entry.GetValue("Click").ToString()).Get<ScriptFunction>();
            if (function is null) continue;
            var child = EngineUtil.FindChild(sceneObject, entry.GetValue("Path").ToString());
            RegisterOnClick(child, function, entry.GetValue("Keep").IsTrue, entry.GetValue("Mute").IsTrue);
        }
    }

    /// <summary>
    /// Registers a table function for the clicks of the object's button: it is called with the table as
    /// `this` and no arguments, directly, so a failure in it ends that click's handling.
    /// </summary>
    public void RegisterOnClick(PlatformObject? obj, ScriptObject function, bool keepClick, bool mute)
    {
        if (obj is null || function is null) return;
        ScriptUtil.RegisterOnClick(obj, () => function.Call(m_value, OrvexUtil.VALUE_EMPTY, 0), !keepClick, mute);
    }

    // ---- engine events, each a call of the table function of the same name

    protected override void OnEnable() => Call("OnEnable");

    protected override void OnDisable() => Call("OnDisable");

    /// <summary>The pool's spawn message.</summary>
    public void OnSpawn() => Call("OnSpawn");

    /// <summary>The pool's despawn message.</summary>
    public void OnDespawn() => Call("OnDespawn");

    public void OnTriggerEnter(PhysicsShape other) => Call("OnTriggerEnter", other);

    public void OnTriggerExit(PhysicsShape other) => Call("OnTriggerExit", other);

    public void OnTriggerEnter2D(PhysicsShape2D other) => Call("OnTriggerEnter2D", other);

    public void OnTriggerExit2D(PhysicsShape2D other) => Call("OnTriggerExit2D", other);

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
