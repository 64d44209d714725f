/*
 * Contract for a positioned object built from components, stepped through enter, update and exit,
 * that passes integer events to handlers.
 */
using System.Numerics;

namespace GameLogic;

public interface IEntity
{
    int InstanceID { get; }
    Vector2 Position { get; set; }
    Quaternion Rotation { get; set; }
    void OnEnter();
    void OnUpdate(float deltaTime);
    void OnExit();
    /// <summary>
    /// In Entity, null means a component with the same simple class name is already attached.
    /// </summary>
    T? AddComponent<T>() where T : Component, new();
    T? GetComponent<T>() where T : Component;
    void RemoveComponent<T>() where T : Component;
    void AddListener(int id, IEventHandler handler);
    void RemoveListener(int id, IEventHandler handler);
    void SendEvent(int id, EventArgs? args);
}
