using Platform;

/// <summary>Numbered groups of scene objects, of which <see cref="Show"/> shows the one with a number and hides the others.</summary>
public sealed class ObjectGroup : SceneComponent
{
    public Group[]? groups;

    public sealed class Group
    {
        public int index;
        public SceneObject?[]? gameObjects;

        public void SetActive(bool active)
        {
            if (gameObjects is null) return;
            foreach (var member in gameObjects) EngineUtil.SetActive(member, active);
        }
    }

    /// <summary>
    /// Hides every group of another number as it walks the groups in order, then shows the last group of
    /// <paramref name="index"/>; an earlier group of the same number is left as it was.
    /// </summary>
    public void Show(int index)
    {
        if (groups is null) return;
        Group? shown = null;
        foreach (var group in groups)
        {
            if (group is null) continue;
            if (group.index != index) group.SetActive(false);
            else shown = group;
        }
        shown?.SetActive(true);
    }
}
