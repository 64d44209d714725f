/*
 * Moves two noise offsets through a tube mesh and colours the result from a gradient. Each update,
 * while animate is on, Animate advances the offsets and sends them to the material. SetShaderData
 * sends the gradient and scalar values but not the offsets, which reach the material only through
 * Animate or SetSeed.
 */
using System.Numerics;
using Platform;

/// <summary>A noise tunnel along the object's local z axis whose two noise offsets drift over time. Its mesh is built on request.</summary>
public sealed class SS_Noise3DWarp : SS_AGenerator
{
    public bool animate = true;
    public Vector3 animationSpeed1 = new(1, -1, 3);
    public Vector3 animationSpeed2 = new(-1, 1, 5);
    public Vector3 offset1;
    public Vector3 offset2;
    public int detail = 50;
    public float distance = 100f;
    public bool centerMesh = true;
    public float opacity = 1f;
    public Gradient? gradient = new();
    public float blackout = 10f;
    public float noiseScale1 = 1f;
    public float noiseScale2 = 1f;

    public override string shaderName => "Noise 3D Warp";

    public override void OnMaterialCreated() { }

    public float RandomFloat => GlobalRandom.Range(-5000f, 0f);

    public Vector3 RandomVector
    {
        get
        {
            float x = RandomFloat, y = RandomFloat;
            return new Vector3(x, y, RandomFloat);
        }
    }

    protected override void OnUpdate()
    {
        if (animate) Animate();
    }

    public void Animate()
    {
        float dt = Timing.DeltaTime;
        // Multiplying by the noise scale makes the drift grow with it: with speed z = 3 and scale
        // 2, one second adds 6 to the z offset.
        offset1 += animationSpeed1 * dt * noiseScale1;
        offset2 += animationSpeed2 * dt * noiseScale2;
        // The offsets advance even without a material, so the next write carries the time passed
        // meanwhile.
        if (MyMaterial is not { } material) return;
        WriteOffsets(material);
    }

    private void WriteOffsets(Platform.Rendering.Material material)
    {
        material.SetVector("_OffsetVector1", new Vector4(offset1, 0f));
        material.SetVector("_OffsetVector2", new Vector4(offset2, 0f));
    }

    public void SetSeed(int _seed)
    {
        seed = _seed;
        SetSeed();
    }

    /// <summary>Draws both offsets from the seed; for callers, the generator never calls it itself.</summary>
    public void SetSeed()
    {
        // offset1 takes the first three draws and offset2 the next three, so their order is part
        // of what a seed means. Any drift gathered so far is overwritten.
        using var random = new SeededRandom(seed);
        offset1 = RandomVector;
        offset2 = RandomVector;
        WriteOffsets(ValidatedMaterial());
    }

    public override void SetShaderData()
    {
        var material = ValidatedMaterial();
        SetGradientTexture(material, gradient);
        material.SetFloat("_Opacity", opacity);
        material.SetFloat("_Blackout", blackout);
        material.SetFloat("_NoiseScale1", noiseScale1);
        material.SetFloat("_NoiseScale2", noiseScale2);
    }

    public override void GenerateMesh()
    {
        // The shortened length is stored back in the field, so a later build starts from it even
        // if detail is lowered. With detail 50 at most 1,300 rings fit into 65,000 points. This
        // must come before the build, since the tube's own check refuses one that is too long.
        distance = SS_Noise3DWarpMesh.ValidateDistance(detail, distance);
        MyMesh = SS_Noise3DWarpMesh.GenerateMesh(detail, distance, centerMesh);
    }
}
