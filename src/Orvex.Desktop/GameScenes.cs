using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Desktop;

/// <summary>
/// The game's two scenes, built in code as every desktop scene is: "01-Launch", in which the client is
/// launched, and "02-Start", which a soft restart loads and whose start component starts the game
/// again. Each holds the main camera and the UI event system; what the game shows, its scripts build.
/// </summary>
public static class GameScenes
{
    public const string LaunchName = "01-Launch";

    public static readonly Color Background = Color.FromBytes(18, 30, 40);

    public static void Register()
    {
        Scenes.Register(LaunchName, _ => Build());
        Scenes.Register(Game.StartSceneName, _ =>
        {
            Build();
            new SceneObject("StartGame").AddComponent<StartGame>();
        });
    }

    private static void Build()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Orthographic = true;
        camera.BackgroundColor = Background;
        camera.Transform.Position = new Vector3(0, 0, -10);
        Platform.UI.UIFactory.EventSystem();
    }
}
