using System.Numerics;
using Platform;
using Platform.Rendering;
using PColor = Platform.Color;

namespace Orvex.Desktop;

/// <summary>
/// The scene the program starts in: a camera, the logo sprite, the launch screen's texts (title and
/// frame counter) and the sample tree. Built in code, as every desktop scene is.
/// </summary>
public static class LaunchScene
{
    public const string Name = "Launch";
    public static readonly PColor Background = PColor.FromBytes(23, 28, 46);
    public const int LogoSize = 256;

    public static void Register() => Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Orthographic = true;
        camera.OrthographicSize = Screen.Height / 200f; // 100 pixels a unit
        camera.BackgroundColor = Background;
        camera.Transform.Position = new Vector3(0, 0, -10);

        var logo = new SceneObject("Logo");
        var renderer = logo.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(MakeLogo(), 100f);
        logo.Transform.Position = Vector3.Zero;

        new SceneObject("LaunchScreen").AddComponent<LaunchScreen>();
        LaunchTree.Create();
    }

    /// <summary>A rounded square, orange at the bottom to magenta at the top.</summary>
    private static Texture2D MakeLogo()
    {
        var texture = new Texture2D(LogoSize, LogoSize) { Name = "logo" };
        var bottom = new PColor(1f, 0.55f, 0.1f);
        var top = new PColor(0.85f, 0.2f, 0.6f);
        const float radius = 48f;
        for (int y = 0; y < LogoSize; y++)
        {
            var row = PColor.Lerp(bottom, top, y / (LogoSize - 1f));
            for (int x = 0; x < LogoSize; x++)
            {
                // Distance outside the rounded rectangle decides coverage; one pixel of smoothing.
                float dx = MathF.Max(MathF.Max(radius - x, x - (LogoSize - 1 - radius)), 0f);
                float dy = MathF.Max(MathF.Max(radius - y, y - (LogoSize - 1 - radius)), 0f);
                float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                float alpha = Math.Clamp(0.5f - outside, 0f, 1f);
                texture.SetPixel(x, y, row with { A = alpha });
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The expected colour at the logo's centre.</summary>
    public static PColor LogoCentre => PColor.Lerp(new PColor(1f, 0.55f, 0.1f), new PColor(0.85f, 0.2f, 0.6f), 0.5f);
}
