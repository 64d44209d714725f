using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// A mip-chain bloom on a camera's finished picture: bright parts are picked out (threshold, clamp),
/// blurred level by level on halved copies, added back up, and composited tinted onto the picture. It
/// shows how long the last frame's bloom took in a UI text.
/// </summary>
public sealed class CameraBloomCopyURP : Behaviour, IImageEffect
{
    public const string c_ShaderName = "Custom/CameraBloomCopyURP";

    public float Threshold = 0.5f;
    public float Scatter = 0.7f;
    public float Clamp;
    public int MaxIterations = 1;
    public float Intensity = 1f;
    public Color Tint = Color.White;
    public Material? fastBloomMaterial;
    /// <summary>The last render-time line.</summary>
    public string Time = "";
    /// <summary>Shows <see cref="Time"/> each frame.</summary>
    public UILabel? text;

    private long m_TimeMs = -1;
    private string m_TimeLine = "";
    private readonly List<RenderTexture> m_Down = [];
    private readonly List<RenderTexture> m_Up = [];

    public static float Luminance(Color color) => 0.2126729f * color.R + 0.7151522f * color.G + 0.072175f * color.B;

    protected override void OnStart() => fastBloomMaterial = CheckShaderAndCreateMaterial(Shader.Find(c_ShaderName), fastBloomMaterial);

    /// <summary>
    /// The material to draw with: the given one when it already uses the shader, else a new one; none
    /// (with a log line) when the shader is missing, which also switches this component off, or when it
    /// cannot run here.
    /// </summary>
    public Material? CheckShaderAndCreateMaterial(Shader? shader, Material? material)
    {
        if (shader is null)
        {
            PlatformLog.Warning("Missing shader in " + ToString());
            Enabled = false;
            return null;
        }
        if (shader.IsSupported && material is not null && ReferenceEquals(material.Shader, shader)) return material;
        if (shader.IsSupported) return new Material(shader) { Name = shader.Name };
        PlatformLog.Warning("The shader " + shader + " on effect " + ToString() + " is not supported on this platform!");
        return null;
    }

    protected override void OnUpdate()
    {
        if (text is not null) text.Text = Time;
    }

    public void ApplyImageEffect(RenderTexture source, RenderTexture? destination)
    {
        // Without its material the picture still has to reach the screen.
        if (fastBloomMaterial is not { } material)
        {
            ImageEffects.Copy(source, destination);
            return;
        }
        long started = Stopwatch.GetTimestamp();
        int w = Math.Max(1, source.Width >> 1), h = Math.Max(1, source.Height >> 1);
        // A maximum below one would leave no level at all (and no valid range to clamp to).
        int iterations = Math.Clamp((int)MathF.Floor(MathF.Log2(Math.Max(w, h)) - 1f), 1, Math.Max(1, MaxIterations));
        float threshold = GammaToLinear(Threshold);
        material.SetVector("_Params", new Vector4(0.05f + (0.95f - 0.05f) * Math.Clamp(Scatter, 0f, 1f), Clamp, threshold, threshold * 0.5f));

        m_Down.Clear();
        m_Up.Clear();
        m_Down.Add(RenderTexture.GetTemporary(w, h, 0, source.Format));
        m_Up.Add(RenderTexture.GetTemporary(w, h, 0, source.Format));
        ImageEffects.Draw(source, m_Down[0], material, 0);
        for (int i = 1; i < iterations; i++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            m_Down.Add(RenderTexture.GetTemporary(w, h, 0, source.Format));
            m_Up.Add(RenderTexture.GetTemporary(w, h, 0, source.Format));
            ImageEffects.Draw(m_Down[i - 1], m_Up[i], material, 1);
            ImageEffects.Draw(m_Up[i], m_Down[i], material, 2);
        }
        for (int i = iterations - 2; i >= 0; i--)
        {
            material.SetTexture("_MainTexLowMip", i == iterations - 2 ? m_Down[i + 1] : m_Up[i + 1]);
            ImageEffects.Draw(m_Down[i], m_Up[i], material, 3);
        }

        float l = Luminance(Tint);
        float inverse = l > 0f ? 1f / l : 0f;
        var tint = l > 0f ? new Color(Tint.R * inverse, Tint.G * inverse, Tint.B * inverse, Tint.A * inverse) : Color.White;
        material.SetVector("_Bloom_Params", new Vector4(Intensity, tint.R, tint.G, tint.B));
        // With one level nothing was added back up into up[0]: the blurred level itself is the bloom.
        material.SetTexture("_Bloom", iterations == 1 ? m_Down[0] : m_Up[0]);
        ImageEffects.Draw(source, destination, material, 4);

        foreach (var t in m_Down) RenderTexture.ReleaseTemporary(t);
        foreach (var t in m_Up) RenderTexture.ReleaseTemporary(t);
        m_Down.Clear();
        m_Up.Clear();
        // The line is made again only when the whole milliseconds change, not once per frame.
        long ms = (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (ms != m_TimeMs)
        {
            m_TimeMs = ms;
            m_TimeLine = string.Format(CultureInfo.InvariantCulture, "render: {0} ms {1}", ms, 1);
        }
        Time = m_TimeLine;
    }

    /// <summary>The sRGB curve undone: a gamma-encoded value in its linear form.</summary>
    public static float GammaToLinear(float value) =>
        value <= 0.04045f ? value / 12.92f : MathF.Pow((value + 0.055f) / 1.055f, 2.4f);
}
