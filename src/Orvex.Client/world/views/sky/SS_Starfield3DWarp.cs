/*
 * Moves a tube of stars by advancing one shader offset, while the mesh itself stays still.
 * Starting the component sends the settings but builds no mesh; GenerateMesh must be called for
 * that, and SetMeshBounds after it, since a new mesh has bounds fitted to its vertices. Later
 * field changes reach the material through SetShaderData.
 */
using System.Numerics;
using Platform;

/// <summary>A tunnel of stars streaming past along the object's local z axis as an offset advances. Its mesh is built on request.</summary>
public sealed class SS_Starfield3DWarp : SS_AGeneratorStarfield
{
    public bool animate = true;
    public float animationSpeed = 5f;
    public int detailX = 50;
    public int detailY = 50;
    public float opacity = 1f;
    public float warp = 0.5f;
    public float size = 1f;
    public float sizeNoise = 0.9f;
    public float minSize = 0.1f;
    public float bounds = 20f;
    public float offset;

    public override string shaderName => "Starfield 3D Warp";

    public override void OnMaterialCreated() { }

    protected override void OnStart()
    {
        SetShaderData();
        SetMeshBounds();
    }

    protected override void OnUpdate() => Animate();

    public void Animate()
    {
        if (!animate) return;
        offset += Timing.DeltaTime * animationSpeed;
        // Keeps the offset from growing without limit: 999.5 becomes 0.5. At the default speed of
        // 5 this happens about every 200 seconds.
        if (offset > 999f) offset -= 999f;
        MyMaterial?.SetFloat("_Offset", offset);
    }

    /// <summary>Bounds centred on the origin as wide and high as the tube, and as deep as the material's "_Bounds".</summary>
    public void SetMeshBounds()
    {
        if (MyMesh is not { } mesh) return;
        // Width and height are measured afresh from the vertices; the depth measured with them is
        // dropped.
        mesh.RecalculateBounds();
        var size = mesh.Bounds.Size;
        mesh.Bounds = Bounds.FromSize(Vector3.Zero, new Vector3(size.X, size.Y, ValidatedMaterial().GetFloat("_Bounds")));
    }

    public override void SetShaderData()
    {
        var material = ValidatedMaterial();
        material.SetFloat("_Opacity", opacity);
        material.SetFloat("_Size", size);
        material.SetFloat("_SizeNoise", sizeNoise);
        material.SetFloat("_MinSize", minSize);
        material.SetFloat("_Warp", warp);
        material.SetFloat("_Bounds", bounds);
        material.SetFloat("_Offset", offset);
        // Must follow the "_Bounds" write above, because the mesh depth is read back from the
        // material.
        SetMeshBounds();
    }

    public override void GenerateMesh() => MyMesh = SS_Starfield3DWarpMesh.GenerateMesh(seed, detailX, detailY, gradient);

    public override void SetNoise()
    {
        // Swaps the random channel of the existing mesh without rebuilding the tube; with no mesh
        // there is nothing to do, as GenerateMesh fills the channel itself.
        if (MyMesh is not { } mesh) return;
        mesh.Uv = SS_Starfield3DWarpMesh.GetWhiteNoise(seed, mesh.VertexCount);
    }

    public override void SetColors()
    {
        if (MyMesh is not { } mesh) return;
        mesh.Colors = SS_Starfield3DWarpMesh.GetColors(seed, mesh.VertexCount, gradient);
    }
}
