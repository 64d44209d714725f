/*
 * Sets up the world that UI tests derive from. The host comes first, then the screen profile and
 * input source, and last the event system and canvas that work on them.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>A headless 720 x 1280 world with a scripted pointer, an event system and an overlay canvas whose units are pixels.</summary>
public class UIScene : IDisposable
{
    protected readonly HeadlessHost m_Host;
    protected readonly ManualInputSource m_Input = new();
    protected readonly UIEventSystem m_Events;
    protected readonly UICanvas m_Canvas;

    protected static readonly Vector2 Centre = new(360, 640);

    public UIScene(float frameTime = 1f / 60f)
    {
        m_Host = new HeadlessHost(frameTime);
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        InputState.Source = m_Input;
        m_Events = UIFactory.EventSystem();
        m_Canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
    }

    public virtual void Dispose() => m_Host.Dispose();

    protected Transform Root => m_Canvas.Transform;

    /// <summary>
    /// Steps a frame after the press and another after the release, so the event system sees them
    /// as separate states; without the first step the press could go unnoticed.
    /// </summary>
    protected void Click(Vector2 at)
    {
        m_Input.PointerDown(at);
        m_Host.Step();
        m_Input.PointerUp();
        m_Host.Step();
    }
}
