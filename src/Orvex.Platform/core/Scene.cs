namespace Platform;

/// <summary>A named set of root objects. Scenes are built in code and loaded through <see cref="Scenes"/>.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> m_Roots = [];
    internal bool m_Loaded;

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded => m_Loaded;

    public int RootCount => m_Roots.Count;

    public IReadOnlyList<SceneObject> Roots => m_Roots;

    /// <summary>Fills <paramref name="results"/> with the root objects, in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(m_Roots);
    }

    public override string ToString() => Name;
}
