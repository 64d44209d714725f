using System.Numerics;
using GameLogic.Rendering;
using Orvex.Client.Tests.Host;
using Orvex.Config;
using Orvex.Debugger;
using Orvex.Runtime;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.Island;

/// <summary>
/// What every headless island test stands on: the client on the bundled content, a scripted pointer
/// that presses HUD elements and map cells, and the checks on what the scripts printed or logged.
/// </summary>
public abstract class IslandStageTests : IDisposable
{
    protected readonly HostStage m_Stage = new HostStage().WithUI().WithContent(Path.Combine(AppContext.BaseDirectory, "content"));

    protected IslandStageTests()
    {
        ClientCommonData.Unload();
        LocalPlayerConfig.Reset();
        // As the program does: the console's window comes from a built-in resource.
        OrvexDebuggerResource.Register();
    }

    public virtual void Dispose()
    {
        ClientCommonData.Unload();
        LocalPlayerConfig.Reset();
        DrawGridMgr.DestroyInstance();
        m_Stage.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void NoErrors() => Assert.True(m_Stage.Errors.Length == 0, string.Join("\n", m_Stage.Errors));

    protected string[] Printed => [.. m_Stage.Log.Texts("info").Select(l => l[(l.IndexOf(' ') + 1)..])];

    protected ScriptValue Run(string source) => m_Stage.Run(source);

    protected static Vector2 CentreOf(string path)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((UIRect)Scenes.Find(path)!.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return new Vector2(centre.X, centre.Y);
    }

    protected void Press(string path)
    {
        Assert.True(Scenes.Find(path) is not null, path + " is missing:\n" + string.Join("\n", m_Stage.Errors.Concat(Printed.TakeLast(5))));
        m_Stage.Click(CentreOf(path));
    }

    /// <summary>Starts the game (or restarts it) and enters the island; <paramref name="toMap"/> puts the HUD aside for the map.</summary>
    protected void EnterIsland(bool restart = false, bool toMap = true)
    {
        // A restart loads a fresh scene; the test world keeps its objects, so the last HUD goes by hand.
        foreach (var name in new[] { "IslandCanvas", "StartCanvas", "Island", "IslandHud", "IslandCamera", "Main Camera" })
            if (Scenes.Find(name) is { } old) PlatformObject.DestroyImmediate(old);
        // The game's scene brings its main camera, which the island then looks through.
        if (SceneHasMainCamera) new SceneObject("Main Camera").AddComponent<Camera>().IsMain = true;
        // A restart goes through the game's own start, which shuts every manager down and starts it anew.
        if (restart) Game.StartGame(true);
        else m_Stage.Start();
        m_Stage.Step();
        Press("StartCanvas/StartPanel/Enter");
        NoErrors();
        if (!toMap) return;
        Press("IslandHud/Map");
        Assert.False(Scenes.Find("IslandCanvas")!.Transform.Find("IslandPanel")!.SceneObject.ActiveSelf, string.Join("\n", Printed.TakeLast(6)) + string.Join("\n", m_Stage.Errors));
        NoErrors();
    }

    /// <summary>Whether the scene brings a main camera before the game starts, as the game's scene does.</summary>
    protected virtual bool SceneHasMainCamera => false;

    protected MapWay Map => (MapWay)Run("return IslandWorld.map").Value!;

    protected double Fogged => Run("return IslandWorld.fogged").ToDouble();

    protected Vector2 CellOnScreen(int x, int y)
    {
        var camera = (Camera)Run("return IslandWorld.camera").Value!;
        var at = camera.WorldToScreenPoint(new Vector3(x + 0.5f, y + 0.5f, 0));
        return new Vector2(at.X, at.Y);
    }

    protected void ClickCell(int x, int y) => m_Stage.Click(CellOnScreen(x, y));

    // A held pointer moved onto the cell, over a few frames as a finger would.
    protected void DragTo(int x, int y)
    {
        var to = CellOnScreen(x, y);
        for (int i = 0; i < 4; i++)
        {
            m_Stage.Input.PointerDown(to);
            m_Stage.Step();
        }
    }

    protected virtual void WalkUntilStill()
    {
        for (int i = 0; i < 600 && Run("return IslandWorld.path.length()").ToLong() > 0; i++) m_Stage.Step();
    }

    protected void RunUntil(Func<bool> condition, string what)
    {
        _ = Game.MainSceneObject;
        Assert.True(m_Stage.Host.RunUntil(condition, TimeSpan.FromSeconds(10)), what);
    }

    protected static List<string> Toasts()
    {
        var toast = PromptManager.Instance.PromptToast!;
        var texts = toast.labels.ToList();
        if (toast.element is PromptToastElement { text: { } shown }) texts.Insert(0, shown.Text);
        return texts;
    }
}
