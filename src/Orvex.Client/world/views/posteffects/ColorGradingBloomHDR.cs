using Platform;
using Platform.Rendering;

/// <summary>
/// Bloom and colour grading for a camera: the camera draws into two targets at once, the scene colour
/// and a one-channel bloom mask that the materials of bright (HDR) objects write; the mask is blurred
/// by a chain of halved and doubled copies (the dual filter), and the shader composites bloom and/or
/// a colour-grading lookup table onto the screen. Placed on cameras in authored scenes.
/// </summary>
public sealed class ColorGradingBloomHDR : Behaviour, ICameraDrawReceiver
{
    public const string c_ShaderName = "DAVarov/PostPoccessing/DualFilterBloomHDR";

    public const int DownPass = 0;
    public const int UpPass = 1;
    public const int ApplyColorGradingBloomPass = 2;
    public const int ApplyColorGradingPass = 3;
    public const int ApplyBloomPass = 4;

    public bool enableBloom = true;
    public bool enableColorGrading;
    /// <summary>Down-sampling levels of the blur.</summary>
    public int bloomExtend = 4;
    /// <summary>A lookup table as a horizontal strip of N slices of N x N.</summary>
    public Texture2D? ColorGradingLUT;
    /// <summary>The materials of the objects that write the bloom mask.</summary>
    public Material?[]? hdrObjectMaterial;
    public float upmostLuminanceGChannel = 15f;
    public float exposure = 0.2f;
    public Color bloomColor = Color.White;
    public float globalBloomStrength = 1f;

    public Camera? cam;
    public Material? dualFilterBloomMat;
    public RenderTexture? rt1;
    public RenderTexture? rt2;
    public RenderTexture?[] _mrt = new RenderTexture?[2];
    public Texture3D? converted3DLut;
    public bool isSupported;

    // The camera's own clearing, put back once the frame's draw is done.
    private CameraClearMode m_SavedClearMode;
    private Color m_SavedBackground;
    private RenderTexture?[] m_Levels = [];

    protected override void OnEnable()
    {
        cam = SceneObject.GetComponent<Camera>();
        if (!CheckSupport()) return;
        dualFilterBloomMat = new Material(Shader.Find(c_ShaderName)) { Name = c_ShaderName };
        dualFilterBloomMat.SetFloat("_GlobalBloomStrength", globalBloomStrength);
        _mrt = new RenderTexture?[2];
        if (ColorGradingLUT is not null) Convert(ColorGradingLUT);
    }

    private bool CheckSupport()
    {
        isSupported = true;
        string? failure = null;
        if (!RenderCaps.SupportsImageEffects) failure = "supportsImageEffects fails";
        else if (!RenderCaps.SupportsDepthTextures) failure = "SupportsRenderTextureFormat(RenderTextureFormat.Depth) fails";
        else
        {
            if (cam is not null) cam.DepthTextureMode |= DepthTextureMode.Depth;
            if (!RenderCaps.Supports3DTextures) failure = "supports3DTextures fails";
        }
        if (failure is null) return true;
        PlatformLog.Warning(failure);
        isSupported = false;
        Enabled = false;
        return false;
    }

    protected override void OnStart()
    {
        if (hdrObjectMaterial is not null)
        {
            foreach (var material in hdrObjectMaterial)
            {
                if (material is null) continue;
                material.SetFloat("_UpmostLuminance", upmostLuminanceGChannel);
                material.SetFloat("_Exposure", exposure);
            }
        }
        if (dualFilterBloomMat is null) return;
        dualFilterBloomMat.SetFloat("_UpmostLuminance", upmostLuminanceGChannel);
        dualFilterBloomMat.SetFloat("_Exposure", exposure);
        dualFilterBloomMat.SetColor("_BloomColor", bloomColor);
    }

    protected override void OnDisable()
    {
        if (dualFilterBloomMat is not null) DestroyImmediate(dualFilterBloomMat);
        dualFilterBloomMat = null;
        ReleaseTargets();
    }

    /// <summary>
    /// Turns a strip of N slices of N x N (N its height, which must be the whole square root of its
    /// width) into the N³ lookup table; texel (i, j, k) is strip pixel (k·N + i, N − 1 − j) counted from
    /// the bottom. Any other strip is refused with a warning and changes nothing.
    /// </summary>
    public void Convert(Texture2D strip)
    {
        ArgumentNullException.ThrowIfNull(strip);
        int n = strip.Height;
        // A table too large for a strip is refused the same way.
        if (n != (int)MathF.Floor(MathF.Sqrt(strip.Width)) || (long)n * n > Texture3D.MaxStripWidth)
        {
            PlatformLog.Warning("The given 2D texture " + strip.Name + " cannot be used as a 3D LUT.");
            return;
        }
        var table = new Texture3D(n, n, n) { Name = strip.Name };
        for (int k = 0; k < n; k++)
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++) table.SetPixel(i, j, k, strip.GetPixel(k * n + i, n - 1 - j));
        table.Apply();
        if (converted3DLut is not null) DestroyImmediate(converted3DLut);
        converted3DLut = table;
    }

    /// <summary>The table that leaves every colour as it is: 16³ texels, texel (i, j, k) = (i, j, k) / 15.</summary>
    public static Texture3D IdentityLut()
    {
        var table = new Texture3D(16, 16, 16) { Name = "IdentityLut" };
        for (int k = 0; k < 16; k++)
            for (int j = 0; j < 16; j++)
                for (int i = 0; i < 16; i++) table.SetPixel(i, j, k, new Color(i / 15f, j / 15f, k / 15f, 1f));
        table.Apply();
        return table;
    }

    public void OnCameraDrawing(Camera camera)
    {
        if (cam is null || dualFilterBloomMat is null) return;
        if (!enableColorGrading && !enableBloom) return;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        rt1 = RenderTexture.GetTemporary(w, h, 16);
        m_SavedClearMode = cam.ClearMode;
        m_SavedBackground = cam.BackgroundColor;
        cam.ClearMode = CameraClearMode.Color;
        cam.BackgroundColor = Color.Clear;
        cam.TargetTexture = rt1;
        if (!enableBloom) return;
        rt2 = RenderTexture.GetTemporary(w, h, 0, RenderTextureFormat.R8);
        _mrt[0] = rt1;
        _mrt[1] = rt2;
        cam.MaskTexture = rt2;
    }

    public void OnCameraDrawn(Camera camera)
    {
        if (cam is null || rt1 is null || dualFilterBloomMat is not { } material) return;
        cam.TargetTexture = null;
        cam.MaskTexture = null;
        cam.ClearMode = m_SavedClearMode;
        cam.BackgroundColor = m_SavedBackground;
        if (rt2 is null)
        {
            material.SetTexture("_SourceTex", rt1);
            PrepareLut(material);
            ImageEffects.Draw(rt1, null, material, ApplyColorGradingPass);
        }
        else
        {
            var bloom = DualFilter(rt2, material);
            material.SetTexture("_SourceTex", rt1);
            int pass = ApplyBloomPass;
            if (enableColorGrading)
            {
                PrepareLut(material);
                pass = ApplyColorGradingBloomPass;
            }
            ImageEffects.Draw(bloom, null, material, pass);
        }
        ReleaseTargets();
    }

    private void ReleaseTargets()
    {
        RenderTexture.ReleaseTemporary(rt2);
        RenderTexture.ReleaseTemporary(rt1);
        rt1 = rt2 = null;
        _mrt[0] = _mrt[1] = null;
    }

    private void PrepareLut(Material material)
    {
        converted3DLut ??= IdentityLut();
        converted3DLut.WrapMode = TextureWrap.Clamp;
        int n = converted3DLut.Width;
        material.SetFloat("_Scale", (n - 1) / (float)n);
        material.SetFloat("_Offset", 1f / (2f * n));
        material.SetTexture("_ClutTex", converted3DLut);
    }

    /// <summary>
    /// Blurs the mask in place: halved copies down to <see cref="bloomExtend"/> levels (the first a plain
    /// copy, the rest through the down pass), then back up level by level through the up pass (a plain
    /// copy into the mask itself). Stops early once a level gets too small; the halving comes before
    /// that test, so after an early stop the doubling starts from the halved size.
    /// </summary>
    private RenderTexture DualFilter(RenderTexture source, Material material)
    {
        int w = source.Width, h = source.Height;
        if (m_Levels.Length < bloomExtend + 1) m_Levels = new RenderTexture?[bloomExtend + 1];
        m_Levels[0] = source;
        var current = source;
        int deepest = 0;
        for (int i = 0; i < bloomExtend; i++)
        {
            if (i > 0)
            {
                material.SetFloat("_HalfPixelX", 1f / w);
                material.SetFloat("_HalfPixelY", 1f / h);
            }
            int before = h;
            w /= 2;
            h /= 2;
            if (before < 4 || w < 2) break;
            var level = RenderTexture.GetTemporary(w, h, 0, source.Format);
            if (i == 0) ImageEffects.Copy(current, level);
            else ImageEffects.Draw(current, level, material, DownPass);
            m_Levels[i + 1] = level;
            current = level;
            deepest = i + 1;
        }
        for (int n = deepest - 1; n >= 0; n--)
        {
            w *= 2;
            h *= 2;
            if (n > 0)
            {
                material.SetFloat("_HalfPixelX", 1f / w);
                material.SetFloat("_HalfPixelY", 1f / h);
            }
            var into = m_Levels[n]!;
            if (n == 0) ImageEffects.Copy(current, into);
            else ImageEffects.Draw(current, into, material, UpPass);
            RenderTexture.ReleaseTemporary(current);
            m_Levels[n + 1] = null;
            current = into;
        }
        m_Levels[0] = null;
        return source;
    }
}
