/*
 * Feeds a noise shader with colours, warp, a seed vector and a moving offset, and fits its grid to
 * the camera. The base class drives it: the start step may build the mesh and then writes the
 * shader data, and each update runs either ParallaxEffect or Animate, both ending in WriteOffset.
 * OnMaterialCreated adds the mode keywords and the seed vector, which SetShaderData does not
 * write.
 */
using System.Numerics;
using Platform;

/// <summary>A flat coloured noise layer (fog or nebula) in front of an orthographic camera, on a triangular grid; the shader computes the noise.</summary>
public sealed class SS_Noise2D : SS_AGenerator2D
{
    public enum Mode
    {
        Fog = 0,
        Fog_Double = 1,
    }

    private Mode m_mode = Mode.Fog_Double;
    public float opacity = 0.9f;
    public float warpX = 0.5f;
    public float warpY = 0.5f;
    public float reach = 3f;
    public Color color = new(0f, 0.5f, 1f, 1f);
    public Color color2 = new(0f, 0.2f, 0.8f, 1f);
    public Vector2 offset;

    public override string shaderName => "Noise 2D";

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

    public Vector4 RandomVector
    {
        get
        {
            // The draws run in a fixed order, x to w, so one seed gives the same vector each time.
            float x = RandomFloat, y = RandomFloat, z = RandomFloat;
            return new Vector4(x, y, z, RandomFloat);
        }
    }

    public override int detailY
    {
        get => m_detailY;
        set => m_detailY = value;
    }

    public override int detailX
    {
        get => m_detailX;
        set => m_detailX = value;
    }

    /// <summary>
    /// The column count that keeps the grid's cells equilateral on the camera (rows × columns at most
    /// 65,000, rows lowered until it fits); both details keep the values reached.
    /// </summary>
    public int GetAspectRatioDetailX
    {
        // Reading this changes state: it stores a new detailX and may lower detailY. At aspect
        // 16:9 the ratio is about 2.053, so 32 rows give 65.69, rounded to 66 columns. Starting
        // from 200 rows, 411 columns are too many, and the loop stops at 177 rows and 364 columns,
        // 64,428 points. Without a camera the stored column count is returned unchanged.
        get
        {
            if (Cam is not { } cam) return detailX;
            float r = cam.Aspect / 0.8660254f;
            detailX = (int)MathF.Round(r * detailY);
            while ((long)detailY * detailX > 65000)
            {
                detailY -= 1;
                detailX = (int)MathF.Ceiling(r * detailY);
            }
            return detailX;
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
        // The seeded scope has to be open before RandomVector draws from GlobalRandom, or the
        // vector would not follow from the seed.
        using var random = new SeededRandom(seed);
        var material = ValidatedMaterial();
        material.SetVector("_OffsetSeed", RandomVector);
    }

    public void SetMode()
    {
        var material = ValidatedMaterial();
        // Each case switches the other keyword off, so the two are not left on together.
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

    public override void ParallaxEffect()
    {
        var p = Transform.Position * parallaxSpeed;
        // Replaces the offset instead of adding to it, so scrolling gathered by Animate is lost
        // here. At speed 0.1, a position of x = 10 gives an offset of 1.
        offset = new Vector2(p.X, p.Y);
        WriteOffset();
    }

    public override void Animate()
    {
        offset += animationSpeed * Timing.DeltaTime;
        WriteOffset();
    }

    private void WriteOffset()
    {
        // Without a material the offset is still kept, and SetShaderData sends it later.
        if (MyMaterial is not { } material) return;
        material.SetFloat("_OffsetX", offset.X);
        material.SetFloat("_OffsetY", offset.Y);
    }

    public override void SetShaderData()
    {
        var material = ValidatedMaterial();
        material.SetFloat("_Opacity", opacity);
        material.SetColor("_Color", color);
        // The second colour is sent only in double mode; the mode setter changes keywords alone.
        if (m_mode == Mode.Fog_Double) material.SetColor("_Color2", color2);
        material.SetFloat("_WarpX", warpX);
        material.SetFloat("_WarpY", warpY);
        material.SetFloat("_Reach", reach);
        material.SetFloat("_OffsetX", offset.X);
        material.SetFloat("_OffsetY", offset.Y);
    }

    public override void GenerateMesh()
    {
        if (!matchAspectRatio) detailX = Math.Min(detailX, 255);
        int columns = matchAspectRatio ? GetAspectRatioDetailX : detailX;
        // detailY must be read after the columns are worked out, because that step may have
        // lowered it.
        MyMesh = SS_Noise2DMesh.GenerateMesh(columns, detailY);
    }
}
