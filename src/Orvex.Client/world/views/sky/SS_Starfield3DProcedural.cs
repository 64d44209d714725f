/*
 * Draws a field of stars around the viewer from a fixed point lattice and three random offset
 * vectors handed to the shader. The seed affects just the offsets and detail just the mesh, so a
 * new seed needs SetNoise and a new detail needs GenerateMesh. Opacity, scale and the size values
 * are plain fields: after a change, SetShaderData must run to copy them to the material.
 */
using System.Numerics;

/// <summary>Stars placed by the shader in the cells of a lattice around the viewer, from random offsets; the lattice never turns with its parents.</summary>
public sealed class SS_Starfield3DProcedural : SS_AGeneratorStarfield
{
    public const string gradientKeyword = "_Gradient";
    public const string cameraSpaceKeyword = "_CAMERASPACE_ON";

    private bool m_cameraSpace;
    /// <summary>
    /// GenerateMesh clamps this to 0 to 39, then makes (detail + 1)³ points: 4 gives 125 stars, 39
    /// gives 64,000.
    /// </summary>
    public int detail = 4;
    public bool generateMeshOnStart;
    public float opacity = 1f;
    public float size = 1f;
    public float sizeNoise = 0.9f;
    public float minSize = 0.1f;
    public float scale = 5f;

    public override string shaderName => "Starfield 3D Procedural";

    /// <summary>Whether the lattice follows the main camera's position.</summary>
    public bool CameraSpace
    {
        get => m_cameraSpace;
        set
        {
            m_cameraSpace = value;
            SetCameraSpace(value);
        }
    }

    public void SetCameraSpace() => SetCameraSpace(m_cameraSpace);

    public void SetCameraSpace(bool _bool)
    {
        var material = ValidatedMaterial();
        if (_bool) material.EnableKeyword(cameraSpaceKeyword);
        else material.DisableKeyword(cameraSpaceKeyword);
    }

    public override void OnMaterialCreated()
    {
        SetNoise();
        SetColors();
        SetCameraSpace(m_cameraSpace);
    }

    protected override void OnStart()
    {
        if (generateMeshOnStart) GenerateMesh();
        SetShaderData();
    }

    /// <summary>
    /// Set on each update because a parent may turn at any time; a rotation given to this object is
    /// lost too.
    /// </summary>
    protected override void OnUpdate() => Transform.Rotation = Quaternion.Identity;

    public override void GenerateMesh() => MyMesh = SS_Starfield3DProceduralMesh.GenerateMesh(seed, detail);

    /// <summary>
    /// Opacity 0 also switches the renderer off and other values switch it on, overriding an
    /// Enabled set elsewhere.
    /// </summary>
    public override void SetShaderData()
    {
        var material = ValidatedMaterial();
        material.SetFloat("_Opacity", opacity);
        material.SetFloat("_Size", size);
        material.SetFloat("_SizeNoise", sizeNoise);
        material.SetFloat("_MinSize", minSize);
        material.SetFloat("_Scale", scale);
        // An invisible field costs nothing to skip.
        if (MeshR is { } renderer && renderer.Enabled != (opacity != 0f)) renderer.Enabled = opacity != 0f;
        SetNoise();
    }

    public override void SetNoise()
    {
        // The same seed gives the same offsets, so the repeated calls from SetShaderData leave the
        // stars in place.
        SS_Starfield3DProceduralMesh.GetPositionOffsets(seed, out var o1, out var o2, out var o3);
        var material = ValidatedMaterial();
        material.SetVector("_Offset1", o1);
        material.SetVector("_Offset2", o2);
        material.SetVector("_Offset3", o3);
    }

    public override void SetColors() => SetGradientTexture(ValidatedMaterial(), gradient);
}
