namespace Platform;

public enum SceneLoadMode
{
    /// <summary>Unloads every loaded scene (objects kept across loads stay) and loads this one.</summary>
    Single,
    /// <summary>Loads the scene beside those already loaded.</summary>
    Additive,
}
