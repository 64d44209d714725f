using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using PColor = Platform.Color;

namespace Orvex.Desktop;

/// <summary>
/// The scene the program starts in: a camera for the background and a UI canvas (designed 720 x 1280,
/// kept whole by the screen's height) with the title, the logo, the sample tree beside it, a button that
/// counts its clicks, a list that scrolls, the frame counter and the key to the night skies (F2); with
/// packed content a click on the world sets off a boom. Built in code, as every desktop scene is.
/// </summary>
public static class LaunchScene
{
    public const string Name = "Launch";
    public static readonly PColor Background = PColor.FromBytes(23, 28, 46);
    public static readonly PColor ButtonColor = PColor.FromBytes(235, 120, 40);
    public static readonly PColor ListColor = PColor.FromBytes(40, 48, 78);
    public const int LogoSize = 256;
    public const int ListRows = 30;

    public static void Register() => Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Orthographic = true;
        camera.BackgroundColor = Background;
        camera.Transform.Position = new Vector3(0, 0, -10);
        LaunchShowcase.Build();

        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("LaunchCanvas", new Vector2(720, 1280), match: 1f);
        var root = canvas.Transform;
        var title = UIFactory.Label("Title", root, new Vector2(0, 520), new Vector2(680, 80), LaunchScreen.Title, 48);
        UIFactory.Image("Logo", root, new Vector2(0, 300), new Vector2(LogoSize, LogoSize), PColor.White, Sprite.Create(MakeLogo(), 100f));
        var button = UIFactory.Button("ClickButton", root, new Vector2(0, 90), new Vector2(360, 100), LaunchScreen.ClickText(0), ButtonColor);
        var list = UIFactory.ScrollView("List", root, new Vector2(0, -260), new Vector2(600, 420), ListColor);
        for (int i = 1; i <= ListRows; i++)
        {
            var row = UIFactory.Image("Row" + i, list.Content!, Vector2.Zero, new Vector2(0, 60), i % 2 == 0 ? PColor.FromBytes(58, 68, 104) : PColor.FromBytes(50, 59, 92));
            var text = UIFactory.Stretch("Text", row.Transform, 12f).SceneObject.AddComponent<UILabel>();
            text.Text = $"第 {i} 行 · row {i}";
            text.FontSize = 28;
            text.Alignment = TextAlignment.MiddleLeft;
            text.HitTarget = false;
        }
        var counter = UIFactory.Label("Counter", root, new Vector2(0, -560), new Vector2(680, 60), "", 28);
        counter.Color = new PColor(0.8f, 0.85f, 1f);
        UIFactory.Label("SkyHint", root, new Vector2(0, -612), new Vector2(680, 36), "F2: 夜空 · the night skies", 20).Color = new PColor(0.55f, 0.6f, 0.8f);
        title.Color = PColor.White;

        canvas.SceneObject.AddComponent<SkyKeys>();
        var screen = canvas.SceneObject.AddComponent<LaunchScreen>();
        screen.Button = button;
        screen.Counter = counter;
        LaunchTree.Create(root);
        LaunchBoom.Create();
    }

    /// <summary>A rounded square, orange at the bottom to magenta at the top.</summary>
    public static Texture2D MakeLogo()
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
