/*
 * Drives simulated pointer and key input through the UI and checks which objects receive which
 * events, and in what order. Log attaches an EventLog to an object, and these logs append to the
 * one list m_Log, so a test can compare the interleaved sequence of several objects as
 * "name:Event" strings. Input set on m_Input takes effect when m_Host steps a frame, while HitsAt
 * answers for a point straight away, topmost hit first. xUnit creates a new instance for each
 * test, so m_Log starts empty.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

public sealed class UIEventTests : UIStage
{
    private readonly List<string> m_Log = [];

    private EventLog Log(SceneComponent owner)
    {
        var log = owner.SceneObject.AddComponent<EventLog>();
        log.Log = m_Log;
        return log;
    }

    /// <summary>
    /// Covers the whole 720 by 1280 canvas, so a pointer that misses everything else lands here.
    /// Later siblings lie on top, so create it first when it should be behind them.
    /// </summary>
    private UIImage Background()
    {
        var image = UIFactory.Image("back", Root, Vector2.Zero, new Vector2(720, 1280), Color.Grey);
        Log(image);
        return image;
    }

    [Fact]
    public void AClickReachesTheButtonAndNotTheImageBehindIt()
    {
        Background();
        var button = UIFactory.Button("button", Root, Vector2.Zero, new Vector2(200, 100), "OK", Color.White);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Click(Centre);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain(m_Log, e => e.StartsWith("back:Click"));

        // Outside the button the background takes the click.
        Click(new Vector2(100, 100));
        Assert.Equal(1, clicks);
        Assert.Contains("back:Click", m_Log);
    }

    [Fact]
    public void AVisualThatTakesNoHitsLetsTheClickThroughToTheImageUnderneath()
    {
        Background();
        var cover = UIFactory.Image("cover", Root, Vector2.Zero, new Vector2(300, 300), Color.Red);
        Log(cover);
        cover.HitTarget = false;
        Click(Centre);
        Assert.Equal(["back:Enter", "back:Select", "back:Down", "back:Potential", "back:Up", "back:Click", "back:Exit"], m_Log);
    }

    /// <summary>
    /// Once the drag begins, the press can no longer end as a click: Up is still sent, but Drop and
    /// EndDrag follow where Click would be.
    /// </summary>
    [Fact]
    public void ADragPastTheThresholdIsADragAndNotAClick()
    {
        Background();
        Drag(Centre, Centre + new Vector2(0, 40));
        Assert.Equal(["back:Enter", "back:Select", "back:Down", "back:Potential", "back:BeginDrag", "back:Up", "back:Drop", "back:EndDrag", "back:Exit"], m_Log);

        // Clearing the list does not clear the selection. The background is still selected from
        // the first press, so no second Select is expected.
        m_Log.Clear();
        Drag(Centre, Centre + new Vector2(0, 6)); // under the 10-pixel threshold
        Assert.Equal(["back:Enter", "back:Down", "back:Potential", "back:Up", "back:Click", "back:Exit"], m_Log);
    }

    [Fact]
    public void ADraggedButtonHearsThePressEndAndTheScrollViewTakesTheDrag()
    {
        var view = UIFactory.ScrollView("view", Root, Vector2.Zero, new Vector2(400, 400), Color.Grey);
        var content = view.Content!;
        UIButton? button = null;
        for (int i = 0; i < 10; i++) button = UIFactory.Button("b" + i, content, Vector2.Zero, new Vector2(380, 100), "item", Color.White);
        // This frame lets the layout place the ten buttons; at 100 units each they overfill the
        // 400-unit view, which gives the content room to scroll.
        m_Host.Step();
        int clicks = 0;
        foreach (var b in content.SceneObject.GetComponentsInChildren(typeof(UIButton))) ((UIButton)b).OnClick.AddListener(() => clicks++);
        Log(button!);
        var before = content.AnchoredPosition;
        Drag(Centre, Centre + new Vector2(0, 80), steps: 8);
        Assert.Equal(0, clicks);
        // The content need not follow the full 80 pixels, as part of the movement is spent on
        // passing the drag threshold.
        Assert.True(content.AnchoredPosition.Y > before.Y + 60, $"content at {content.AnchoredPosition}");
    }

    [Fact]
    public void AClippedChildGetsNoHitsOutsideItsClip()
    {
        Background();
        var clip = UIFactory.Rect("clip", Root, Vector2.Zero, new Vector2(100, 100));
        clip.SceneObject.AddComponent<UIClip>();
        var child = UIFactory.Image("child", clip, Vector2.Zero, new Vector2(300, 300), Color.Red);
        Assert.Equal("child", HitsAt(Centre)[0].Target!.Name);
        // At x 460 the point is inside the child, which spans 210 to 510, but outside the clip's
        // 310 to 410, so the hit falls to the background.
        Assert.Equal("back", HitsAt(Centre + new Vector2(100, 0))[0].Target!.Name);
        // The child still draws, but only inside the clip's scissor rectangle.
        m_Host.Step();
        var scissor = m_Host.Backend.Commands.First(c => c.Kind == DrawCommandKind.Scissor);
        Assert.Equal(new Rect(310, 590, 100, 100), scissor.Area);
    }

    [Fact]
    public void AGroupWithInteractableOffBlocksItsControls()
    {
        var panel = UIFactory.Rect("panel", Root, Vector2.Zero, new Vector2(400, 400));
        var group = panel.SceneObject.AddComponent<UIGroup>();
        var button = UIFactory.Button("button", panel, Vector2.Zero, new Vector2(200, 100), "OK", Color.White);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        group.Interactable = false;
        // No frame is stepped before these two checks: the group's switch has to reach the
        // button's state at once.
        Assert.False(button.IsInteractable());
        Assert.Equal(UISelectionState.Disabled, button.State);
        Click(Centre);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        Click(Centre);
        Assert.Equal(1, clicks);

        // A group that does not block hits lets the pointer through to what lies below.
        Background();
        group.BlocksHits = false;
        Assert.Equal("back", HitsAt(Centre)[0].Target!.Name);
    }

    [Fact]
    public void TheMouseHoversEntersAndExitsAndTheWheelScrolls()
    {
        Background();
        var button = UIFactory.Image("button", Root, Vector2.Zero, new Vector2(200, 100), Color.White);
        Log(button);
        // The mouse gets one step for each position, so that a frame sees it at every stop. No
        // button is pressed, hence no Select or Down in the expected log.
        m_Input.MovePointer(new Vector2(50, 50));
        m_Host.Step();
        m_Input.MovePointer(Centre);
        m_Host.Step();
        m_Input.Scroll(new Vector2(0, 2));
        m_Host.Step();
        m_Input.MovePointer(new Vector2(50, 50));
        m_Host.Step();
        // The button is the background's sibling: entering it leaves the background.
        Assert.Equal(["back:Enter", "back:Exit", "button:Enter", "button:Scroll2", "button:Exit", "back:Enter"], m_Log);
    }

    [Fact]
    public void KeysMoveSubmitAndCancelOnTheSelection()
    {
        var left = UIFactory.Button("left", Root, new Vector2(-150, 0), new Vector2(100, 100), "L", Color.White);
        var right = UIFactory.Button("right", Root, new Vector2(150, 0), new Vector2(100, 100), "R", Color.White);
        Log(right);
        int clicks = 0;
        right.OnClick.AddListener(() => clicks++);
        m_Host.Step();
        left.Select();
        m_Input.Press(Key.Right);
        m_Host.Step();
        // Keys are released after the step, so that a frame sees each of them held down.
        m_Input.Release(Key.Right);
        Assert.Same(right.SceneObject, m_Events.Selected);
        m_Input.Press(Key.Enter);
        m_Host.Step();
        m_Input.Release(Key.Enter);
        m_Input.Press(Key.Escape);
        m_Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(["right:Select", "right:Submit", "right:Cancel"], m_Log);
        // A press on empty space clears the selection.
        Click(new Vector2(20, 20));
        Assert.Null(m_Events.Selected);
        Assert.Equal("right:Deselect", m_Log[^1]);
    }

    /// <summary>
    /// Asks for the hits after each change without stepping a frame, so a hit list refreshed only
    /// once a frame would fail here.
    /// </summary>
    [Fact]
    public void HitsFollowEveryChangeOfPlaceStateAndStructure()
    {
        Background();
        var image = UIFactory.Image("image", Root, Vector2.Zero, new Vector2(100, 100), Color.White);
        string Top(Vector2 at) => HitsAt(at)[0].Target!.Name;
        Assert.Equal("image", Top(Centre));
        image.Rect.AnchoredPosition = new Vector2(200, 0); // moved: no structure change, the hit list reads positions live
        Assert.Equal("back", Top(Centre));
        Assert.Equal("image", Top(Centre + new Vector2(200, 0)));
        image.HitTarget = false;
        Assert.Equal("back", Top(Centre + new Vector2(200, 0)));
        image.HitTarget = true;
        image.Enabled = false;
        Assert.Equal("back", Top(Centre + new Vector2(200, 0)));
        image.Enabled = true;
        var clip = UIFactory.Rect("clip", Root, Vector2.Zero, new Vector2(50, 50));
        clip.SceneObject.AddComponent<UIClip>();
        // With false the local placement is kept, so the image stays 200 to the right, now of the
        // clip. The 50-unit clip spans x 335 to 385 and hides the image from the pointer until it
        // moves back to the centre.
        image.Rect.SetParent(clip, false);
        Assert.Equal("back", Top(Centre + new Vector2(200, 0)));
        image.Rect.AnchoredPosition = Vector2.Zero;
        Assert.Equal("image", Top(Centre));
        PlatformObject.DestroyImmediate(image.SceneObject);
        Assert.Equal("back", Top(Centre));
    }

    [Fact]
    public void AThrowingReceiverIsLoggedAndTheOthersStillHearTheEvent()
    {
        var image = UIFactory.Image("image", Root, Vector2.Zero, new Vector2(100, 100), Color.White);
        // Attached ahead of the log, so an exception that escaped the dispatch could keep the log
        // from hearing the click.
        image.SceneObject.AddComponent<Thrower>();
        Log(image);
        var errors = new List<string>();
        App.LogMessageReceived += (message, _, kind) => { if (kind == LogKind.Exception) errors.Add(message); };
        Click(Centre);
        Assert.Contains("image:Click", m_Log);
        Assert.Contains(errors, e => e.Contains("thrown on click"));
    }

    /// <summary>
    /// Unlike separate receivers, the listeners of one OnClick share a single call: a throw in the
    /// second skips the third, and the exception is still reported as a log message.
    /// </summary>
    [Fact]
    public void AThrowingClickListenerEndsThatClickAndLaterListenersWaitForTheNext()
    {
        var button = UIFactory.Button("button", Root, Vector2.Zero, new Vector2(200, 100), "OK", Color.White);
        var heard = new List<string>();
        bool fail = true;
        button.OnClick.AddListener(() => heard.Add("first"));
        button.OnClick.AddListener(() =>
        {
            if (fail) throw new InvalidOperationException("thrown by a listener");
            heard.Add("second");
        });
        button.OnClick.AddListener(() => heard.Add("third"));
        var errors = new List<string>();
        App.LogMessageReceived += (message, _, kind) => { if (kind == LogKind.Exception) errors.Add(message); };
        Click(Centre);
        Assert.Equal(["first"], heard);
        Assert.Contains(errors, e => e.Contains("thrown by a listener"));
        fail = false;
        Click(Centre);
        // The leading entry is left from the failed click; the other three come from the second
        // click, which shows that the throw removed no listener.
        Assert.Equal(["first", "first", "second", "third"], heard);
    }

    /// <summary>
    /// Implements only the click receiver, so it joins in at the click and leaves the rest of the
    /// press alone.
    /// </summary>
    private sealed class Thrower : Behaviour, IPointerClickReceiver
    {
        public void OnPointerClick(UIPointerEventData eventData) => throw new InvalidOperationException("thrown on click");
    }
}
