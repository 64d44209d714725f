/*
 * Feeds a noise shader on a subdivided sphere with colours, scale and two random offsets.
 * OnMaterialCreated sets the mode keywords and the seed vectors, while SetShaderData sends the
 * plain fields, so a changed field shows only after that call. The mode setter and SetSeed write
 * to the material at once.
 */
using System.Numerics;
using Platform;

/// <summary>A coloured noise layer (fog or nebula) on a sphere around the viewer; the shader computes the noise. Its mesh is built on request.</summary>
public sealed class SS_Noise3D : SS_AGenerator
{
    public enum Mode
    {
        Fog = 0,
        Fog_Double = 1,
    }

    public int detail = 32;
    private Mode m_mode = Mode.Fog_Double;
    public float opacity = 0.9f;
    public float scale = 0.5f;
    public float reach = 2f;
    public Color color = new(0f, 0.5f, 1f, 1f);
    public Color color2 = new(0f, 0.2f, 0.8f, 1f);
    public float brightness = 0.5f;

    public override string shaderName => "Noise 3D";

    public Mode mode
    {
        get => m_mode;
        set
        {
            m_mode = value;
            SetMode();
        }
    }

    public void SetMode(Mode _mode) => mode = _mode;

    public float RandomFloat => GlobalRandom.Range(-1000f, 1000f);

    public Vector3 RandomVector
    {
        get
        {
            // x and y are drawn before z, which keeps a seed's result repeatable.
            float x = RandomFloat, y = RandomFloat;
            return new Vector3(x, y, RandomFloat);
        }
    }

    public override void OnMaterialCreated()
    {
        SetMode();
        SetSeed();
    }

    public void SetSeed(int _seed)
    {
        seed = _seed;
        SetSeed();
    }

    public void SetSeed()
    {
        var material = ValidatedMaterial();
        // Both vectors come from one seeded scope, six draws in a row, so they differ from each
        // other yet repeat for the same seed. Swapping the two lines below would change the look
        // of each seed.
        using var random = new SeededRandom(seed);
        material.SetVector("_OffsetSeed", new Vector4(RandomVector, 0f));
        material.SetVector("_OffsetSeed2", new Vector4(RandomVector, 0f));
    }

    public void SetMode()
    {
        var material = ValidatedMaterial();
        // Turning one keyword on goes with turning the other off; a value outside the enum leaves
        // both as they were.
        switch (m_mode)
        {
            case Mode.Fog_Double:
                material.DisableKeyword("_MODE_FOG");
                material.EnableKeyword("_MODE_FOG_DOUBLE");
                break;
            case Mode.Fog:
                material.EnableKeyword("_MODE_FOG");
                material.DisableKeyword("_MODE_FOG_DOUBLE");
                break;
        }
    }

    public override void SetShaderData()
    {
        var material = ValidatedMaterial();
        material.SetFloat("_Opacity", opacity);
        material.SetColor("_Color", color);
        material.SetColor("_Color2", color2);
        material.SetFloat("_Scale", scale);
        material.SetFloat("_Reach", reach);
        material.SetFloat("_Brightness", brightness);
    }

    /// <summary>
    /// The sphere builder clamps detail to 1 to 80 without changing the field. Each of the 20 faces
    /// becomes detail² triangles, so 32 gives 20,480.
    /// </summary>
    public override void GenerateMesh() => MyMesh = SS_SphereMesh.GenerateMeshForNoise(detail);
}
