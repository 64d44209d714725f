using Platform;

/// <summary>The tag on a handed-out pooled object: the name of its pool, empty once returned through the tag.</summary>
public sealed class PoolComponent : SceneComponent
{
    public string pool = "";
}
