/*
 * Checks the widgets that change over time by stepping the host frame by frame and comparing what
 * they show with the time that has passed. At 0.05 s a frame, 20 steps make one second, and the
 * step counts in the tests are chosen to land clearly before or after an expected event.
 * Countdowns also need m_Timers, which the constructor starts and Dispose destroys before the base
 * class cleans up. Most widgets are set up through EngineUtil, as game code would do it, and then
 * read through their components.
 */
using System.Numerics;
using Platform;
using Platform.RichText;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>Countdown displays, the long press, the typewriter and the sliders, on frames of 0.05 s.</summary>
[Collection("Statics")]
public sealed class TimedWidgetTests : UIScene
{
    /// <summary>
    /// Owned by this test instance and driven by an updater of its own, so no timer outlives the
    /// test.
    /// </summary>
    private readonly Timer.TimerManager m_Timers = new();

    public TimedWidgetTests() : base(frameTime: 0.05f) => m_Timers.InitUpdater("__TestTimer");

    public override void Dispose()
    {
        m_Timers.Destroy();
        base.Dispose();
    }

    /// <summary>
    /// Both handlers round up, so 0.2 s left still shows 00:01, but they differ at the edges. At
    /// 59.5 the rich text carries over to 01:00 while the plain one stays at 00:59. At exactly 3600
    /// the rich text changes to hours and the plain one shows 60 minutes. A time just below zero
    /// shows 00:00, without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(3661.2f, "01:01:02", "01:01:02")]
    [InlineData(59.5f, "01:00", "00:59")]
    [InlineData(3600f, "01:00:00", "60:00")]
    [InlineData(125f, "02:05", "02:05")]
    [InlineData(0.2f, "00:01", "00:01")]
    [InlineData(-0.01f, "00:00", "00:00")]
    public void TextHandlersShowTheTimeLeft(float remain, string rich, string plain)
    {
        var richText = UIFactory.Rect("rich", Root, Vector2.Zero, new Vector2(200, 50)).SceneObject.AddComponent<UIRichText>();
        var label = UIFactory.Label("plain", Root, Vector2.Zero, new Vector2(200, 50), "");
        var richHandler = richText.SceneObject.AddComponent<UICountDownHandlerTMP>();
        var plainHandler = label.SceneObject.AddComponent<UICountDownHandlerText>();
        richHandler.OnProgressChanged(remain, 4000f);
        plainHandler.OnProgressChanged(remain, 4000f);
        Assert.Equal((rich, plain), (richText.Text, label.Text));
        richHandler.OnCompleted();
        plainHandler.OnCompleted();
        Assert.Equal(("00:00", "00:00"), (richText.Text, label.Text));
    }

    [Fact]
    public void ValueHandlersShowTheShareGoneOrLeft()
    {
        var image = UIFactory.Image("fill", Root, Vector2.Zero, new Vector2(100, 20), Color.White);
        var fill = image.SceneObject.AddComponent<UICountDownHandlerFilledImage>();
        var mask = UIFactory.Rect("mask", Root, Vector2.Zero, new Vector2(10, 20));
        var maskSlider = UIFactory.Rect("bar", Root, Vector2.Zero, new Vector2(200, 50)).SceneObject.AddComponent<UIMaskSlider>();
        maskSlider.m_MaskRect = mask;
        maskSlider.m_MinValue = 20f;
        maskSlider.m_MaxValue = 220f;
        var maskHandler = maskSlider.SceneObject.AddComponent<UICountDownHandlerMaskSlider>();
        // Turns the bar round so that it shows the share left instead of the share gone.
        maskHandler.m_From0To1 = false;
        fill.OnProgressChanged(75f, 100f);
        maskHandler.OnProgressChanged(75f, 100f);
        // With 75 of 100 left, the image shows the 0.25 that is gone and the bar the 0.75 that is
        // left. The mask's width lies between its limits: 20 + 0.75 * (220 - 20) = 170.
        Assert.Equal((0.25f, 0.75f, 170f), (image.FillAmount, maskSlider.Value, mask.Rect.Width));
        fill.OnCompleted();
        maskHandler.OnCompleted();
        // At the end the two directions part: the image is full, while the bar is empty and its
        // mask keeps the minimum width of 20.
        Assert.Equal((1f, 0f, 20f), (image.FillAmount, maskSlider.Value, mask.Rect.Width));
        // A countdown without a length is over, not a division by zero.
        fill.OnProgressChanged(5f, 0f);
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void ACountdownUpdatesEveryFifthFrameAndFillsAtTheEnd()
    {
        var image = UIFactory.Image("fill", Root, Vector2.Zero, new Vector2(100, 20), Color.White);
        // The text sits on a child of the image, so the countdown has to serve handlers below its
        // object as well as on it.
        var text = UIFactory.Rect("time", image.Transform, Vector2.Zero, new Vector2(200, 50)).SceneObject.AddComponent<UIRichText>();
        text.SceneObject.AddComponent<UICountDownHandlerTMP>();
        image.SceneObject.AddComponent<UICountDownHandlerFilledImage>();
        var timer = new Timer.GameTimer(m_Timers, null, isLoop: false).ResetLength(2f);
        m_Host.Step();
        image.FillAmount = 0.5f;
        EngineUtil.SetCountDown(image.SceneObject, timer, 2f);
        var countDown = image.SceneObject.GetComponent<UICountDown>()!;
        // The text is right at once, before another frame has run, so the user does not see an old
        // value first.
        Assert.Equal("00:02", text.Text);
        var changedOn = new List<int>();
        float last = image.FillAmount;
        // The countdown needs about 40 frames for its 2 s and then switches itself off, which ends
        // the loop. The limit of 60 only keeps a countdown that does not end from hanging the
        // test.
        for (int i = 0; i < 60 && countDown.Enabled; i++)
        {
            m_Host.Step();
            if (image.FillAmount != last) changedOn.Add(Timing.FrameCount);
            last = image.FillAmount;
        }
        Assert.NotEmpty(changedOn);
        // Every change of the fill, including the last one to full, falls on a frame whose number
        // divides by 5.
        Assert.All(changedOn, frame => Assert.Equal(0, frame % 5));
        Assert.False(countDown.Enabled);
        Assert.Equal((1f, "00:00"), (image.FillAmount, text.Text));
        // Without a timer nothing is bound.
        var other = UIFactory.Rect("other", Root, Vector2.Zero, new Vector2(200, 50)).SceneObject;
        EngineUtil.SetCountDown(other, null, 2f);
        Assert.Null(other.GetComponent<UICountDown>());
    }

    [Fact]
    public void ALongPressRepeatsUntilReleasedAndANewPressRestartsIt()
    {
        var button = UIFactory.Image("button", Root, Vector2.Zero, new Vector2(200, 200), Color.White);
        var times = new List<float>();
        float start = Timing.Time;
        EngineUtil.SetLongPress(button.SceneObject, () => times.Add(MathF.Round(Timing.Time - start, 2)));
        m_Input.PointerDown(Centre);
        // The lambda reads the variable start when it fires, so setting it here still counts. The
        // extra 0.05 s is the one frame that passes before the press is handled.
        start = Timing.Time + 0.05f;
        // One second of holding gives calls at about 0.5, 0.7 and 0.9 s: a first wait of half a
        // second, then one call every 0.2 s. The ten frames after the release must add none.
        m_Host.Step(20);
        m_Input.PointerUp();
        m_Host.Step(10);
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 0.45f, 0.55f);
        Assert.InRange(times[1] - times[0], 0.15f, 0.25f);
        Assert.InRange(times[2] - times[1], 0.15f, 0.25f);

        // A second press on the same object starts the timing again instead of adding a series.
        var press = button.SceneObject.GetComponent<UILongPress>()!;
        times.Clear();
        start = Timing.Time;
        // Called directly, without a release in between, to get two presses in a row on one
        // object.
        press.OnPointerDown(new UIPointerEventData(m_Events));
        m_Host.Step(8);
        start = Timing.Time;
        press.OnPointerDown(new UIPointerEventData(m_Events));
        // 8 frames are 0.4 s, short of the first wait of 0.5 s. Had the second press not started
        // the wait again, 0.8 s would have passed by now and the list would not be empty.
        m_Host.Step(8);
        Assert.Empty(times);
        // 11 frames after the second press make 0.55 s, enough for the first call but not for the
        // repeat at 0.7 s.
        m_Host.Step(3);
        Assert.Single(times);
        EngineUtil.ResetLongPress(button.SceneObject);
        m_Host.Step(10);
        Assert.Single(times);
    }

    [Fact]
    public void TheTypewriterShowsOneCharacterPerIntervalAndCompletesOnce()
    {
        var text = UIFactory.Rect("story", Root, Vector2.Zero, new Vector2(200, 50)).SceneObject.AddComponent<UIRichText>();
        int completed = 0;
        EngineUtil.SetTextTyper(text.SceneObject, "0123456789", () => completed++);
        var typer = text.SceneObject.GetComponent<UITextTyper>()!;
        Assert.Equal(0, text.MaxVisibleCharacters);
        // At one character per 0.1 s, half a second shows 5. The range allows 4 because the last
        // one may come a frame later.
        m_Host.Step(10);
        Assert.InRange(text.MaxVisibleCharacters, 4, 5);
        m_Host.Step(8); // 0.9 s
        Assert.Equal(0, completed);
        m_Host.Step(4);
        // After the last character the limit on visible characters goes back to -1, which shows
        // the whole text, and the typer switches itself off.
        Assert.Equal((1, -1, false), (completed, text.MaxVisibleCharacters, typer.Enabled));

        EngineUtil.SetTextTyper(text.SceneObject, "0123456789", () => completed++);
        m_Host.Step(3);
        // Finishing early shows the full text and runs the callback, raising the count from 1 to
        // 2. The 30 frames that follow are longer than the text would have needed and must not run
        // it again.
        EngineUtil.FinishTextTyper(text.SceneObject);
        m_Host.Step(30);
        Assert.Equal((2, "0123456789", -1), (completed, text.Text, text.MaxVisibleCharacters));
    }

    [Fact]
    public void TheAnimationSliderGlidesUpAndJumpsDown()
    {
        var slider = UIFactory.Rect("bar", Root, Vector2.Zero, new Vector2(200, 50)).SceneObject.AddComponent<UIAnimationSlider>();
        int completed = 0;
        // A glide upwards takes one second, so halfway to 0.5 the value is near 0.25.
        slider.TweenValue(0.5f, () => completed++);
        m_Host.Step(10); // 0.5 of 1.0 s
        Assert.InRange(slider.Value, 0.2f, 0.3f);
        m_Host.Step(12);
        Assert.Equal((0.5f, 1), (slider.Value, completed));
        slider.TweenValue(0.8f, () => completed++);
        m_Host.Step(2);
        // A lower target breaks off the running glide to 0.8 and is set at once. Neither callback
        // runs, not even 30 frames later, so completed stays at 1.
        slider.TweenValue(0.1f, () => completed++);
        Assert.Equal(0.1f, slider.Value);
        m_Host.Step(30);
        Assert.Equal((0.1f, 1), (slider.Value, completed));
        // The value is already 0.1, so there is nothing to glide and the callback is not called.
        slider.TweenValue(0.1f, () => completed++);
        Assert.Equal(1, completed);
        // Switching the slider off finishes the glide at once.
        slider.TweenValue(0.9f, () => completed++);
        slider.Enabled = false;
        Assert.Equal((0.9f, 2), (slider.Value, completed));
    }

    [Fact]
    public void TheKeyboardFitterStaysAboveTheKeyboard()
    {
        var panel = UIFactory.Rect("panel", Root, new Vector2(10, 100), new Vector2(300, 100));
        EngineUtil.SetKeyboardFitter(panel.SceneObject);
        // The second call must find the fitter that is there; two of them would both move the
        // panel.
        EngineUtil.SetKeyboardFitter(panel.SceneObject);
        Assert.Single(panel.SceneObject.GetComponents(typeof(UIKeyboardFitter)));
        try
        {
            Platform.Device.AndroidStandIn.KeyboardHeight = 500;
            m_Host.Step(10);
            // The panel rises from 100 to the keyboard's height of 500 and keeps its x. When the
            // keyboard goes, it returns to where it started.
            Assert.Equal(new Vector2(10, 500), panel.AnchoredPosition);
            Platform.Device.AndroidStandIn.KeyboardHeight = 0;
            m_Host.Step(10);
            Assert.Equal(new Vector2(10, 100), panel.AnchoredPosition);
        }
        finally
        {
            // The height is static and would carry over into later tests if a check above failed.
            Platform.Device.AndroidStandIn.KeyboardHeight = 0;
        }
    }

    [Fact]
    public void TheInputFitterLiftsItsPanelWhileTheFieldHasFocusAndDropsItOnSubmit()
    {
        var panel = UIFactory.Rect("panel", Root, new Vector2(0, -400), new Vector2(600, 120));
        var input = UIFactory.Image("field", panel, Vector2.Zero, new Vector2(400, 80), Color.White).SceneObject.AddComponent<UITextInput>();
        // The panel is off while the fitter is added and filled in, so the fitter has its field
        // and offset by the time the panel is switched on.
        panel.SceneObject.SetActive(false);
        var fitter = panel.SceneObject.AddComponent<UIInputFitter>();
        fitter.m_InputField = input;
        fitter.m_FocusOffset = 300f;
        panel.SceneObject.SetActive(true);
        m_Host.Step();
        input.ActivateInputField();
        m_Host.Step(5);
        // The offset is added to the resting place: -400 + 300 = -100.
        Assert.Equal(new Vector2(0, -100), panel.AnchoredPosition);
        input.OnSubmit.Invoke("hi");
        Assert.Equal(new Vector2(0, -400), panel.AnchoredPosition);
        // Submitting has already lowered the panel. Losing the focus afterwards must not take off
        // the offset a second time, which would leave it at -700.
        input.DeactivateInputField();
        m_Host.Step(5);
        Assert.Equal(new Vector2(0, -400), panel.AnchoredPosition);
    }
}
