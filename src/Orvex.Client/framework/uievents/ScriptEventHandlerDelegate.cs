using Platform;

/// <summary>
/// A script callback of a UI event: the scene object that carries the forwarding component, and the
/// event data (null for the synthesised long press). The delegate factory makes these from script functions.
/// </summary>
public delegate void ScriptEventHandlerDelegate<E>(SceneObject obj, E eventData);
