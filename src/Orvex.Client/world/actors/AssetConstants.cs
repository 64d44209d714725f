/// <summary>Template paths of the actor code.</summary>
public static class AssetConstants
{
    public static readonly string s_Actor2DTemplate = "Actor/Actor2D.prefab";
    public static readonly string s_ActorShadowTemplate = "Actor/Actor3DShadow.prefab";
}
