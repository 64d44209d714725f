using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Desktop;

/// <summary>
/// The first scene when the program is given an entry configuration (--entry): the expansion-file
/// screen with its progress bar, its status text and its retry button. The desktop's expansion folder
/// is the plug-in stand-in's "obb" folder in the data folder.
/// </summary>
public static class ObbScene
{
    public const string Name = "00-DownloadObb";

    public static void Register() => Scenes.Register(Name, _ => Build());

    public static UIDownloadObb Build()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Platform.Rendering.Camera>();
        camera.IsMain = true;
        camera.Orthographic = true;
        camera.BackgroundColor = GameScenes.Background;
        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("ObbCanvas", new Vector2(720, 1280));
        var track = UIFactory.Image("Progress", canvas.Transform, new Vector2(0, -80), new Vector2(560, 28), Color.FromBytes(40, 60, 75));
        var scrollbar = track.SceneObject.AddComponent<UIScrollbar>();
        var handle = UIFactory.Image("Handle", track.Transform, Vector2.Zero, Vector2.Zero, Color.FromBytes(240, 190, 80));
        handle.HitTarget = false;
        scrollbar.HandleRect = (UIRect)handle.Transform;
        scrollbar.Interactable = false;
        var text = UIFactory.Label("Text", canvas.Transform, new Vector2(0, -20), new Vector2(600, 60), "", 30);
        var retry = UIFactory.Button("Retry", canvas.Transform, new Vector2(0, -180), new Vector2(260, 90), "重试", Color.FromBytes(240, 190, 80), 32);
        // The screen reads its controls when it is created: set them on an inactive object first.
        var screen = new SceneObject("DownloadObb");
        screen.SetActive(false);
        var component = screen.AddComponent<UIDownloadObb>();
        component.scrollbar = scrollbar;
        component.text = text;
        component.retry = retry;
        screen.SetActive(true);
        return component;
    }
}
