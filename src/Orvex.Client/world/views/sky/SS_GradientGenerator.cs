using Platform;
using Platform.Rendering;

/// <summary>Turns a colour gradient into the 128 x 1 texture the sky shaders sample it from.</summary>
public sealed class SS_GradientGenerator : Behaviour
{
    /// <summary>The name of the textures <see cref="GenerateGradient"/> makes.</summary>
    internal const string c_TextureName = "SS_Gradient";

    /// <summary>128 samples from t = 0 to t = 1; white without a gradient.</summary>
    public static Texture2D GenerateGradient(Gradient? _gradient)
    {
        var samples = new Color[128];
        for (int i = 0; i < samples.Length; i++) samples[i] = _gradient?.Evaluate(i / 127f) ?? Color.White;
        var texture = CreateTexture(128, 1, samples);
        texture.Name = c_TextureName;
        return texture;
    }

    /// <summary>An RGBA texture without mip maps, clamped and bilinear, filled row by row from the bottom.</summary>
    public static Texture2D CreateTexture(int _width, int _height, Color[] _colors)
    {
        ArgumentNullException.ThrowIfNull(_colors);
        if (_colors.Length != _width * _height) throw new ArgumentException($"{_colors.Length} colours for {_width} x {_height} texels.", nameof(_colors));
        var texture = new Texture2D(_width, _height) { WrapMode = TextureWrap.Clamp, PointFilter = false };
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++) texture.SetPixel(x, y, _colors[y * _width + x]);
        texture.Apply();
        return texture;
    }

    public static void SetTextureToMaterial(Texture _texture, Material _material, string _shaderKeyword) => _material.SetTexture(_shaderKeyword, _texture);
}
