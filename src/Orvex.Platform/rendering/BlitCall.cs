namespace Platform.Rendering;

/// <summary>
/// One full-target draw of an image effect: the source texture over the whole target through a pass of
/// the material's shader (a plain copy without a material). The backend binds the source as
/// "_MainTex" and reads the material's other properties and keywords by name. Blending is off: the
/// target's pixels are replaced.
/// </summary>
public struct BlitCall
{
    /// <summary>The backend texture to read.</summary>
    public int Source;

    /// <summary>The target to draw into (0: the screen).</summary>
    public int Target;

    public int TargetWidth;
    public int TargetHeight;

    /// <summary>Null for a plain copy.</summary>
    public Material? Material;

    /// <summary>The shader pass; -1 with no material.</summary>
    public int Pass;
}
