using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// One sub-mesh to draw. Matrices are row-vector (System.Numerics): a vertex goes to view space by
/// <see cref="ObjectToView"/> (x right, y up, z away from the camera) and from there to the target's
/// clip space by <see cref="ViewToClip"/>, whose normalised y runs up from the target's bottom edge
/// to its top and whose z runs from -1 at the near plane to 1 at the far one. The properties are
/// resolved already (the renderer's block over its material); the material and block themselves come
/// along for shaders that read further names.
/// </summary>
public struct MeshDrawCall
{
    public int Mesh;
    public int IndexStart;
    public int IndexCount;
    public Matrix4x4 ObjectToView;
    public Matrix4x4 ViewToClip;

    /// <summary>The backend texture ("_MainTex"), 0 for plain white.</summary>
    public int Texture;

    /// <summary>Tint ("_Color") multiplied into the vertex colours and the texture.</summary>
    public Color Color;

    /// <summary>"_UVOffset": first-channel coordinates become offset (x, y) + uv scaled by (z, w).</summary>
    public Vector4 UVOffset;

    /// <summary>"_ZOffset": view-space distance added to the depth only (negative: nearer), not to the position.</summary>
    public float ZOffset;

    public BlendMode Blend;
    public bool DepthTest;

    /// <summary>The target the call draws into (0: the screen).</summary>
    public int Target;

    /// <summary>The target pixels (top-left origin) that the projected bounds cover, unclipped; for recorders and tests.</summary>
    public Rect Area;

    public int SortingLayerId;
    public int SortingOrder;
    public Mesh? Source;
    public Material? Material;
    public PropertyBlock? Properties;
}
