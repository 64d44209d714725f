/*
 * Starts a headless host, sets the screen profile and creates the camera, so that Add can then
 * hang a generator on a new scene object.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Sky;

/// <summary>A headless world with an orthographic camera, for the generators' tests.</summary>
public sealed class SkyWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Camera Camera;

    public SkyWorld(int width = 1280, int height = 720, float frameTime = 0.1f)
    {
        Host = new HeadlessHost(frameTime);
        Screen.SetProfile(ScreenProfile.Of(width, height));
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0, 0, -10);
        // Half the view height: at 1280 × 720 the view is 10 units high and 17.78 wide.
        Camera.OrthographicSize = 5f;
    }

    public static T Add<T>(string name = "sky") where T : SS_AGenerator, new() => new SceneObject(name).AddComponent<T>();

    public void Dispose() => Host.Dispose();
}
