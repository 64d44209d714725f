namespace Orvex.Bindings.Tests.Samples;

/// <summary>Shaped like the entity base: identity, listeners, events and generic component lookups.</summary>
public class SampleEntity
{
    private static int s_Next;

    public bool Enable { get; set; } = true;
    public string GUID { get; protected set; } = "";
    public int InstanceID { get; private set; } = ++s_Next;
    public float TickTime { get; private set; }

    public void AddListener(int id, Action<object?> handler) { }
    public void RemoveListener(int id, Action<object?> handler) { }
    public void SendEvent(int id, object? args) { }
    public void SetGUID(string guid) => GUID = guid;

    // Their type parameter is no parameter type: scripts cannot reach them through a wrapper.
    public T? GetComponent<T>() where T : class => null;
    public T? AddComponent<T>() where T : class, new() => new T();

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => InstanceID;
}
