using Platform;

namespace Orvex.Bindings.Tests.Samples;

/// <summary>Shaped like the engine's scene value: a structure with two settable properties.</summary>
public struct SceneValue
{
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool IsDirty => false;
    public bool IsLoaded => Handle != 0;
    public bool IsSubScene { get; set; }
    public string Name { get; set; }
    public string Path => "scenes/" + Name;
    public int RootCount => 0;

    public SceneValue(int handle, string name)
    {
        Handle = handle;
        Name = name;
        BuildIndex = handle - 1;
        IsSubScene = false;
    }

    public bool IsValid() => Handle != 0;

    public SceneObject[] GetRootObjects() => [];

    // Changes the copy it runs on: a script's boxed value keeps its name.
    public void GetRootObjects(List<SceneObject> list) => Name = "changed";

    public static bool operator ==(SceneValue a, SceneValue b) => a.Handle == b.Handle;
    public static bool operator !=(SceneValue a, SceneValue b) => a.Handle != b.Handle;

    public override bool Equals(object? obj) => obj is SceneValue other && other.Handle == Handle;
    public override int GetHashCode() => Handle;
    public override string ToString() => "Scene(" + Name + ")";
}
