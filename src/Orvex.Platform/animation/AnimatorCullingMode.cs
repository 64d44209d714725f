namespace Platform.Animation;

/// <summary>What an animator does while none of the renderers below it was drawn.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,
    /// <summary>Time, transitions and events go on; the pose is not written.</summary>
    CullUpdateTransforms,
    /// <summary>Nothing advances.</summary>
    CullCompletely,
}
