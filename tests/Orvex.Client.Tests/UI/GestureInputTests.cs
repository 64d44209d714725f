/*
 * Drives the gesture manager with scripted mouse and finger input and compares the events it
 * raises, written as text to m_Events. Manager builds one with a recording handler on its
 * callbacks, and Frames moves time on, running the manager after the host. A test sets the input
 * first and then runs frames, since the manager notices a change only in its LateUpdate. Held
 * times are multiples of 0.125 s, counted from the frame of the begin event.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using Gestures = Orvex.Input.InputManager;

namespace Orvex.Client.Tests.UI;

/// <summary>Gestures from a scripted input source, one frame step of the manager after each frame.</summary>
[Collection("Statics")]
public sealed class GestureInputTests : IDisposable
{
    // A frame time that binary floats hold exactly, so held times land on the thresholds exactly.
    private const float c_Frame = 0.125f;
    private readonly HeadlessHost m_Host = new(c_Frame);
    private readonly ScriptedInput m_Input = new();
    private readonly List<string> m_Events = [];
    private readonly UIButton m_Button;
    private int m_ButtonClicks;

    public GestureInputTests()
    {
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        InputState.Source = m_Input;
        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
        // A button in the middle of the screen; the rest of the screen is world.
        m_Button = UIFactory.Button("button", canvas.Transform, Vector2.Zero, new Vector2(200, 100), "ok", Color.White);
        m_Button.OnClick.AddListener(() => m_ButtonClicks++);
    }

    public void Dispose() => m_Host.Dispose();

    private static readonly Vector2 World = new(100, 100);
    /// <summary>
    /// The middle of the 720 x 1280 screen. The button covers x 260 to 460 and y 590 to 690, so
    /// World lies well outside it.
    /// </summary>
    private static readonly Vector2 OverButton = new(360, 640);

    private Gestures Manager(bool touch = false, bool initialized = true)
    {
        // The platform flag is static, so a later call also changes it for a manager made earlier.
        // Managers write to the same m_Events too; a test with two must run just the one it means
        // to record.
        App.IsMobilePlatform = touch;
        var manager = new Gestures();
        if (initialized) manager.Initialize();
        manager.OnTouchUI = p => m_Events.Add($"ui {p.X},{p.Y}");
        manager.OnTouchUIEnd = p => m_Events.Add($"uiend {p.X},{p.Y}");
        manager.OnTouchBegin = p => m_Events.Add($"begin {p.X},{p.Y}");
        manager.OnTouchChanged = p => m_Events.Add($"changed {p.X},{p.Y}");
        manager.OnTouchMove = (p, d, last) => m_Events.Add($"move {p.X},{p.Y} by {d.X},{d.Y} from {last.X},{last.Y}");
        manager.OnTouchEnd = (p, moved, held) => m_Events.Add($"end {p.X},{p.Y} {moved} {held}");
        manager.OnTouchClick = p => m_Events.Add($"click {p.X},{p.Y}");
        manager.OnPreTouchLong = (p, held) => m_Events.Add($"pre {held}");
        manager.OnTouchLong = p => m_Events.Add($"long {p.X},{p.Y}");
        manager.OnZoom = rate => m_Events.Add($"zoom {rate}");
        return manager;
    }

    private void Frames(Gestures manager, int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // The host goes first, so the manager reads the input and time of the frame just made.
            m_Host.Step();
            manager.LateUpdate();
        }
    }

    [Fact]
    public void AQuickUnmovedTapIsAClickAfterItsHeldFrames()
    {
        var manager = Manager();
        m_Input.Mouse(true, World);
        // The first frame raises begin and the next two report 0.125 and 0.25 s. The release frame
        // raises click before end and no further pre.
        Frames(manager, 3); // held 0.25 s
        m_Input.Mouse(false, World);
        Frames(manager);
        Assert.Equal(["begin 100,100", "pre 0.125", "pre 0.25", "click 100,100", "end 100,100 False False"], m_Events);
    }

    [Theory]
    [InlineData(5, new[] { "begin", "pre", "pre", "pre", "pre", "end False False" })] // held exactly 0.5 s: no click
    [InlineData(8, new[] { "begin", "pre", "pre", "pre", "pre", "pre", "long", "end False True" })] // 0.875 s: one long press
    public void HoldingLongerGivesNoClickAndOneLongPress(int frames, string[] expected)
    {
        var manager = Manager();
        m_Input.Mouse(true, World);
        // With 5 frames the last pre reports 0.5 s. With 8, five pre events reach 0.625 s, then
        // long comes once in the two frames left and sets the last flag of end.
        Frames(manager, frames);
        m_Input.Mouse(false, World);
        Frames(manager);
        Assert.Equal(expected, m_Events.Select(Kind));
    }

    // An event without its positions: the end keeps its moved and long flags.
    private static string Kind(string e)
    {
        // Positions are written without spaces, so "end 100,100 False True" splits into four parts
        // and becomes "end False True".
        var parts = e.Split(' ');
        return parts[0] == "end" ? $"end {parts[2]} {parts[3]}" : parts[0];
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(19.9f, false)]
    public void TheMoveThresholdCountsFromTheBeginPosition(float distance, bool moves)
    {
        var manager = Manager();
        m_Input.Mouse(true, World);
        Frames(manager);
        // Going in two halves tells the begin position from the previous one: neither step of 10
        // reaches the threshold of 20, but their sum does.
        m_Input.Mouse(true, World + new Vector2(distance / 2, 0));
        Frames(manager);
        m_Input.Mouse(true, World + new Vector2(distance, 0));
        Frames(manager);
        m_Input.Mouse(false, World);
        Frames(manager);
        Assert.Equal(moves, m_Events.Any(e => e.StartsWith("move")));
        Assert.Equal(!moves, m_Events.Contains("click 100,100"));
        // For 20 this is "move 120,100 by 10,0 from 100,100". The step counts from the previous
        // frame at 110, while "from" is still the begin position, as the first half raised no
        // move.
        if (moves) Assert.Contains($"move {100 + distance},100 by {distance / 2},0 from 100,100", m_Events);
    }

    [Fact]
    public void AfterTheFirstMoveEveryChangeMovesAndStillFramesRaiseNothing()
    {
        var manager = Manager();
        m_Input.Mouse(true, World);
        Frames(manager);
        m_Input.Mouse(true, new Vector2(130, 100));
        Frames(manager);
        m_Input.Mouse(true, new Vector2(131, 100));
        Frames(manager);
        Frames(manager, 2);
        m_Input.Mouse(true, new Vector2(131, 102));
        Frames(manager);
        // The pointer is released at World, yet end reports 131,102, the last position held. The
        // pre events stop once the touch has moved.
        m_Input.Mouse(false, World);
        Frames(manager);
        Assert.Equal([
            "begin 100,100", "pre 0.125", "move 130,100 by 30,0 from 100,100", "move 131,100 by 1,0 from 130,100",
            "move 131,102 by 0,2 from 131,100", "end 131,102 True False"], m_Events);
    }

    [Fact]
    public void ATouchOnUIReachesOnlyTheUIAndTheButtonUnderIt()
    {
        var manager = Manager();
        // The first touch after construction skips the UI test, as the manager starts forced.
        var fresh = Manager(initialized: false);
        m_Input.Mouse(true, OverButton);
        m_Host.Step();
        // Just the fresh manager runs in this frame. The other one first sees the press below, as
        // a new touch.
        fresh.LateUpdate();
        Assert.Equal(["begin 360,640"], m_Events);
        m_Events.Clear();

        // After Initialize the UI test applies: nothing but the UI begin and end, whatever happens between.
        Frames(manager);
        m_Input.Mouse(true, OverButton + new Vector2(5, 0));
        // Eight frames would be enough for a long press in the world; on the UI they raise
        // nothing.
        Frames(manager, 8);
        m_Input.Mouse(false, OverButton);
        Frames(manager);
        Assert.Equal(["ui 360,640", "uiend 365,640"], m_Events);

        m_Events.Clear();
        // The release above may have clicked the button too, so the count starts again.
        m_ButtonClicks = 0;
        m_Input.Mouse(true, OverButton);
        Frames(manager);
        m_Input.Mouse(false, OverButton);
        Frames(manager);
        // The click comes from the button's own event handling, not from the manager, which raises
        // no click for a touch on the UI.
        Assert.Equal(1, m_ButtonClicks);
        Assert.DoesNotContain(m_Events, e => e.StartsWith("click") || e.StartsWith("begin"));
    }

    [Fact]
    public void ResetForceTakesAFingerStillDownAsANewWorldTouchEvenOverUI()
    {
        var manager = Manager();
        m_Input.Mouse(true, OverButton);
        Frames(manager);
        // The UI touch is dropped without a uiend. The next frame begins a world touch with its
        // held time at zero, so the release one frame later is still a click.
        manager.ResetForce();
        Frames(manager);
        m_Input.Mouse(false, OverButton);
        Frames(manager);
        Assert.Equal(["ui 360,640", "begin 360,640", "click 360,640", "end 360,640 False False"], m_Events);
    }

    [Fact]
    public void LiftingTheFirstOfTwoFingersChangesTheTouchWhichThenCannotClick()
    {
        var manager = Manager(touch: true);
        m_Input.Down(1, World);
        Frames(manager);
        m_Input.Down(2, new Vector2(300, 100));
        Frames(manager);
        m_Input.Up(1);
        // The first frame moves the touch to finger 2 and the second shows that "changed" is
        // raised once. The change counts as movement, so end has its moved flag set and no click
        // comes.
        Frames(manager, 2);
        m_Input.Up(2);
        Frames(manager, 2);
        Assert.Equal("changed 300,100", m_Events.Single(e => e.StartsWith("changed")));
        Assert.DoesNotContain(m_Events, e => e.StartsWith("click"));
        Assert.Equal("end 300,100 True False", m_Events[^1]);
    }

    [Fact]
    public void PinchesAndTheWheelGiveZoomRates()
    {
        var manager = Manager(touch: true);
        m_Input.Down(1, new Vector2(100, 500));
        m_Input.Down(2, new Vector2(200, 500));
        Frames(manager);
        m_Input.Move(1, new Vector2(50, 500));
        m_Input.Move(2, new Vector2(250, 500));
        Frames(manager);
        // The rate is the old distance divided by the new one: 100 / 200 = 0.5 when the fingers
        // spread. The first frame has no earlier distance and gives 1.
        Assert.Equal(["zoom 1", "zoom 0.5"], m_Events.Where(e => e.StartsWith("zoom")));

        m_Events.Clear();
        var mouse = Manager();
        m_Input.Wheel(-1f);
        Frames(mouse);
        m_Input.Wheel(1f);
        Frames(mouse);
        Frames(mouse);
        // One notch down gives 1 / 0.9 and one up 0.9, so the two cancel out. The third frame has
        // no wheel turn and raises no zoom.
        Assert.Equal([$"zoom {1.1111112f}", "zoom 0.9"], m_Events);
    }

    [Fact]
    public void PauseFreezesEverythingUntilItIsCleared()
    {
        var manager = Manager();
        m_Input.Mouse(true, World);
        Frames(manager);
        manager.IsPause = true;
        m_Input.Mouse(false, World);
        m_Input.Wheel(1f);
        // The wheel turn made during the pause is lost: no zoom follows when the pause ends.
        Frames(manager, 3);
        Assert.Equal(["begin 100,100"], m_Events);
        manager.IsPause = false;
        // This frame comes 4 x 0.125 = 0.5 s after begin, which is too long for a click.
        Frames(manager);
        // The release seen at the first free frame; the held time includes the paused frames.
        Assert.Equal(["begin 100,100", "end 100,100 False False"], m_Events);
    }

    [Fact]
    public void AFailingSubscriberIsLoggedAndTheNextEventOfTheFrameStillComes()
    {
        var errors = new List<string>();
        App.LogMessageReceived += (message, _, kind) => { if (kind == LogKind.Error) errors.Add(message); };
        var manager = Manager();
        // Click and end are raised in the same frame, so the end event at the bottom proves that
        // the exception did not stop the rest.
        manager.OnTouchClick = _ => throw new InvalidOperationException("boom");
        m_Input.Mouse(true, World);
        Frames(manager);
        m_Input.Mouse(false, World);
        Frames(manager);
        var line = Assert.Single(errors);
        // Only the start is compared, because the text of an exception goes on with its stack
        // trace.
        Assert.StartsWith("Action`1 System.Action`1[System.Numerics.Vector2] is error : System.InvalidOperationException: boom", line);
        Assert.Equal("end 100,100 False False", m_Events[^1]);
    }
}
