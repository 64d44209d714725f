/*
 * Checks the components that forward UI events to script callbacks: one handler type per event,
 * the all-in-one ScriptEventHandler, long presses and clicks that pass through to what lies below.
 * A table describes each event by how to register its handler, which field it has on the
 * all-in-one handler, how to send it and what data it carries, and one theory runs over that
 * table. Most callbacks record into a shared list that the tests compare and clear between phases.
 * The long-press tests count frames of a hundredth of a second.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

[Collection("Statics")]
public sealed class UIEventForwardingTests : UIScene
{
    /// <summary>
    /// The test framework makes a new instance for every test case, so the list starts empty. A
    /// test with several phases has to clear it in between.
    /// </summary>
    private readonly List<(SceneObject Obj, object? Data)> m_Calls = [];

    /// <summary>
    /// At this frame time the long-press defaults fall on whole frames: 0.3 seconds is 30 frames
    /// and 0.05 seconds is 5.
    /// </summary>
    public UIEventForwardingTests() : base(frameTime: 0.01f) { }

    /// <summary>
    /// Data is a function of the event system because the table is static, while the event system
    /// belongs to a single test.
    /// </summary>
    private sealed record Kind(
        Func<SceneObject, List<(SceneObject, object?)>, SceneComponent?> Register,
        string Field,
        Action<SceneObject, UIEventData> Send,
        Func<UIEventSystem, UIEventData> Data);

    /// <summary>
    /// Registers a handler whose callback stores the object and the event. The event type is erased
    /// to object here, so handlers with different event types fit the same table column.
    /// </summary>
    private static SceneComponent? One<T, E>(SceneObject obj, List<(SceneObject, object?)> calls)
        where T : ScriptHandlerBase<T, E>, new() where E : UIEventData =>
        ScriptHandlerBase<T, E>.Register(obj, (o, e) => calls.Add((o, e)));

    private static UIEventData Pointer(UIEventSystem s) => new UIPointerEventData(s) { Position = new Vector2(1, 2) };
    private static UIEventData Axis(UIEventSystem s) => new UIAxisEventData(s) { MoveDir = UIMoveDirection.Up };
    private static UIEventData Base(UIEventSystem s) => new(s);

    /// <summary>
    /// The second entry must be the exact name of a public field on ScriptEventHandler, because
    /// Hook finds it by reflection and the compiler cannot check it. Scroll sends a pointer event
    /// although its callback is typed on the base event class.
    /// </summary>
    private static readonly Dictionary<string, Kind> s_Kinds = new()
    {
        ["PointerEnter"] = new(One<ScriptPointerEnterHandler, UIPointerEventData>, "onPointerEnter", (o, d) => UIEvents.Execute(o, d, UIEvents.PointerEnter), Pointer),
        ["PointerExit"] = new(One<ScriptPointerExitHandler, UIPointerEventData>, "onPointerExit", (o, d) => UIEvents.Execute(o, d, UIEvents.PointerExit), Pointer),
        ["PointerDown"] = new(One<ScriptPointerDownHandler, UIPointerEventData>, "onPointerDown", (o, d) => UIEvents.Execute(o, d, UIEvents.PointerDown), Pointer),
        ["PointerUp"] = new(One<ScriptPointerUpHandler, UIPointerEventData>, "onPointerUp", (o, d) => UIEvents.Execute(o, d, UIEvents.PointerUp), Pointer),
        ["PointerClick"] = new(One<ScriptPointerClickHandler, UIPointerEventData>, "onPointerClick", (o, d) => UIEvents.Execute(o, d, UIEvents.PointerClick), Pointer),
        ["InitializePotentialDrag"] = new(One<ScriptInitializePotentialDragHandler, UIPointerEventData>, "onInitializePotentialDrag", (o, d) => UIEvents.Execute(o, d, UIEvents.InitializePotentialDrag), Pointer),
        ["BeginDrag"] = new(One<ScriptBeginDragHandler, UIPointerEventData>, "onBeginDrag", (o, d) => UIEvents.Execute(o, d, UIEvents.BeginDrag), Pointer),
        ["Drag"] = new(One<ScriptDragHandler, UIPointerEventData>, "onDrag", (o, d) => UIEvents.Execute(o, d, UIEvents.Drag), Pointer),
        ["EndDrag"] = new(One<ScriptEndDragHandler, UIPointerEventData>, "onEndDrag", (o, d) => UIEvents.Execute(o, d, UIEvents.EndDrag), Pointer),
        ["Drop"] = new(One<ScriptDropHandler, UIPointerEventData>, "onDrop", (o, d) => UIEvents.Execute(o, d, UIEvents.Drop), Pointer),
        ["Scroll"] = new(One<ScriptScrollHandler, UIEventData>, "onScroll", (o, d) => UIEvents.Execute(o, d, UIEvents.Scroll), Pointer),
        ["UpdateSelected"] = new(One<ScriptUpdateSelectedHandler, UIEventData>, "onUpdateSelected", (o, d) => UIEvents.Execute(o, d, UIEvents.UpdateSelected), Base),
        ["Select"] = new(One<ScriptSelectHandler, UIEventData>, "onSelect", (o, d) => UIEvents.Execute(o, d, UIEvents.Select), Base),
        ["Deselect"] = new(One<ScriptDeselectHandler, UIEventData>, "onDeselect", (o, d) => UIEvents.Execute(o, d, UIEvents.Deselect), Base),
        ["Move"] = new(One<ScriptMoveHandler, UIAxisEventData>, "onMove", (o, d) => UIEvents.Execute(o, d, UIEvents.Move), Axis),
        ["Submit"] = new(One<ScriptSubmitHandler, UIEventData>, "onSubmit", (o, d) => UIEvents.Execute(o, d, UIEvents.Submit), Base),
        ["Cancel"] = new(One<ScriptCancelHandler, UIEventData>, "onCancel", (o, d) => UIEvents.Execute(o, d, UIEvents.Cancel), Base),
    };

    /// <summary>
    /// Hands out the keys and not the records, since the test runner can display and serialize
    /// strings but not delegates.
    /// </summary>
    public static TheoryData<string> Kinds => [.. s_Kinds.Keys];

    /// <summary>Sets a callback field of <see cref="ScriptEventHandler"/> to one that records into <paramref name="calls"/>.</summary>
    private static void Hook(ScriptEventHandler handler, string field, List<(SceneObject, object?)> calls)
    {
        var info = typeof(ScriptEventHandler).GetField(field)!;
        // Each field is a delegate generic in its event type, so the type argument tells which
        // event the recorder must accept; for onMove that is UIAxisEventData.
        var data = info.FieldType.GetGenericArguments()[0];
        // The event type is known only at run time, so the generic method is closed through
        // reflection. The binding flags are needed because Recorder is private and static.
        var make = typeof(UIEventForwardingTests).GetMethod(nameof(Recorder), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MakeGenericMethod(data);
        info.SetValue(handler, make.Invoke(null, [calls]));
    }

    private static ScriptEventHandlerDelegate<E> Recorder<E>(List<(SceneObject, object?)> calls) => (o, e) => calls.Add((o, e));

    /// <summary>
    /// Sends one event twice over: first to the dedicated handler, then, after that handler is
    /// destroyed, to the all-in-one handler. Without the destruction the first handler would go on
    /// recording and spoil the second check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachForwardingComponentCallsItsScriptFunctionWithTheObjectAndTheEvent(string name)
    {
        var kind = s_Kinds[name];
        var obj = UIFactory.Image("target", Root, Vector2.Zero, new Vector2(100, 100), Color.White).SceneObject;
        var data = kind.Data(m_Events);
        var handler = kind.Register(obj, m_Calls);
        Assert.NotNull(handler);
        kind.Send(obj, data);
        Assert.Equal([(obj, (object?)data)], m_Calls);

        // The all-in-one handler forwards the same event to its field of the same name; unset fields are skipped.
        PlatformObject.DestroyImmediate(handler);
        m_Calls.Clear();
        var all = ScriptEventHandler.Register(obj)!;
        kind.Send(obj, data);
        Assert.Empty(m_Calls);
        Hook(all, kind.Field, m_Calls);
        kind.Send(obj, data);
        Assert.Equal([(obj, (object?)data)], m_Calls);
    }

    [Fact]
    public void RegisteringTakesTheSceneObjectOfAComponentAndReplacesTheCallback()
    {
        var image = UIFactory.Image("target", Root, Vector2.Zero, new Vector2(100, 100), Color.White);
        // Registers once through a component and once through its scene object. Both must reach
        // the same handler, so one component remains and the later callback replaces the earlier
        // one instead of joining it.
        var first = ScriptPointerClickHandler.Register(image, (_, _) => m_Calls.Add((null!, "first")));
        var second = ScriptPointerClickHandler.Register(image.SceneObject, (_, _) => m_Calls.Add((null!, "second")));
        Assert.Same(first, second);
        Assert.Single(image.SceneObject.GetComponents(typeof(ScriptPointerClickHandler)));
        Click(Centre);
        Assert.Equal(["second"], m_Calls.Select(c => c.Data));
        Assert.Same(ScriptEventHandler.Register(image), ScriptEventHandler.Register(image.Rect));

        // A texture belongs to no scene object, so there is nowhere to put a handler and
        // registering gives null, just as it does for null itself and for a plain string.
        var texture = new Texture2D(1, 1);
        Assert.Null(ScriptPointerClickHandler.Register(texture, (_, _) => { }));
        Assert.Null(ScriptPointerClickHandler.Register(null, (_, _) => { }));
        Assert.Null(ScriptEventHandler.Register(texture));
        Assert.Null(ScriptEventHandler.Register("not an engine object"));

        // A destroyed handler drops its callback.
        PlatformObject.DestroyImmediate(second);
        Assert.Null(second!.onEvent);
    }

    /// <summary>
    /// Holds a new button for the given time and returns when each long press came, in seconds
    /// after the pointer went down. When a test calls it again, the newer button lies on top of the
    /// older ones and takes the press.
    /// </summary>
    private List<float> HoldAndRecord(float seconds, Action<ScriptEventHandler>? setup = null)
    {
        var obj = UIFactory.Image("button", Root, Vector2.Zero, new Vector2(100, 100), Color.White).SceneObject;
        var handler = ScriptEventHandler.Register(obj)!;
        setup?.Invoke(handler);
        var times = new List<float>();
        float pressedAt = 0f;
        handler.onPointerDown = (_, _) => pressedAt = Timing.UnscaledTime;
        handler.onLongPress = (_, data) =>
        {
            // A long press comes from the passing of time and not from an input event, so the
            // callback gets no event data.
            Assert.Null(data);
            times.Add(MathF.Round(Timing.UnscaledTime - pressedAt, 3));
        };
        m_Input.PointerDown(Centre);
        // The press is handled in this frame, which sets pressedAt; the hold is counted from here.
        m_Host.Step();
        // Rounds because the float quotient can land just below a whole number, and cutting it off
        // would lose a frame.
        m_Host.Step((int)MathF.Round(seconds / 0.01f));
        m_Input.PointerUp();
        // Twenty frames are four repeat intervals, so a repeat that survived the release would
        // show up in the list.
        m_Host.Step(20);
        Assert.False(handler.isPress);
        return times;
    }

    [Fact]
    public void AHeldPressRepeatsTheLongPress()
    {
        Assert.Empty(HoldAndRecord(0.2f));
        // Calls come at the start time and then every 0.05 seconds. The next would be due at 0.45,
        // after the release at 0.42.
        Assert.Equal([0.3f, 0.35f, 0.4f], HoldAndRecord(0.42f));
        // No interval: every frame from the first call on.
        var everyFrame = HoldAndRecord(0.35f, h => h.LongPressInterval = 0f);
        Assert.Equal([0.3f, 0.31f, 0.32f, 0.33f, 0.34f, 0.35f], everyFrame);
    }

    [Fact]
    public void TheFirstReleaseStopsEveryLongPressOfTheElement()
    {
        var obj = UIFactory.Image("button", Root, Vector2.Zero, new Vector2(100, 100), Color.White).SceneObject;
        var handler = ScriptEventHandler.Register(obj)!;
        int calls = 0;
        handler.onLongPress = (_, _) => calls++;
        var finger = new UIPointerEventData(m_Events);
        handler.OnPointerDown(finger);
        m_Host.Step(10);
        handler.OnPointerDown(finger); // a second finger: a second routine
        m_Host.Step(25);
        Assert.Equal(2, calls); // the first routine's start at 0.3 s, then its first repeat at 0.35
        handler.OnPointerUp(finger);
        Assert.False(handler.isPress);
        // The second routine, begun at 0.1 seconds, was due at 0.4. The count staying at 2 shows
        // that a single release ended both routines.
        m_Host.Step(50);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AFailingLongPressEndsThatPressesRepeats()
    {
        var obj = UIFactory.Image("button", Root, Vector2.Zero, new Vector2(100, 100), Color.White).SceneObject;
        // Registering without a callback still yields a handler, and the callback is assigned
        // afterwards so that it can count its calls and then throw.
        var handler = ScriptLongPressHandler.Register(obj, null)!;
        int calls = 0;
        handler.onEvent = (_, _) =>
        {
            calls++;
            throw new InvalidOperationException("script error");
        };
        m_Input.PointerDown(Centre);
        // Long enough for several repeats after the first call at 0.3 seconds, so a count of 1
        // means the exception ended the routine.
        m_Host.Step(60);
        Assert.Equal(1, calls);
        // The failure ends the repeats but not the press itself, which lasts until the pointer is
        // released.
        Assert.True(handler.isPress);
        m_Input.PointerUp();
        m_Host.Step();
        m_Input.PointerDown(Centre);
        m_Host.Step(35);
        // A new press starts a new routine, so the earlier failure does not disable the handler.
        Assert.Equal(2, calls);
        Assert.Equal(0.3f, handler.LongPressStartTime);
        Assert.Equal(0.05f, handler.LongPressInterval);
    }

    [Fact]
    public void AClickOnAChildOfThePenetratingLayerGoesBelowTheLayerNotBackToIt()
    {
        var below = UIFactory.Image("below", Root, Vector2.Zero, new Vector2(200, 200), Color.White);
        var top = UIFactory.Image("top", Root, Vector2.Zero, new Vector2(100, 100), Color.White);
        // The badge lies on top and has no handler of its own, so the click it receives goes up to
        // its parent. The search below must then skip the whole layer, or top would be called a
        // second time.
        UIFactory.Image("badge", top.Transform, Vector2.Zero, new Vector2(20, 20), Color.Red);
        ScriptPointerClickHandler.Register(below, (o, e) => m_Calls.Add((o, e)));
        ScriptPointerClickHandlerPenetrate.Register(top, (o, e) => m_Calls.Add((o, e)));
        Click(Centre);
        Assert.Equal(["top", "below"], m_Calls.Select(c => c.Obj.Name));
    }

    [Fact]
    public void APenetratingClickReachesTheElementUnderneathOnly()
    {
        // The parent has a handler too and lies under the pointer, behind its child. It shows that
        // the passed click stops at the first element underneath and does not go on to the parent.
        var parent = UIFactory.Image("parent", Root, Vector2.Zero, new Vector2(400, 400), Color.White);
        var below = UIFactory.Image("below", parent.Transform, Vector2.Zero, new Vector2(200, 200), Color.White);
        var top = UIFactory.Image("top", Root, Vector2.Zero, new Vector2(100, 100), Color.White);
        ScriptPointerClickHandler.Register(parent, (o, e) => m_Calls.Add((o, e)));
        ScriptPointerClickHandler.Register(below, (o, e) => m_Calls.Add((o, e)));
        var penetrate = ScriptPointerClickHandlerPenetrate.Register(top, (o, e) => m_Calls.Add((o, e)))!;
        Assert.True(penetrate.penetrate);
        Click(Centre);
        Assert.Equal(["top", "below"], m_Calls.Select(c => c.Obj.Name));
        // The click is passed on with the same event object, not a new one.
        Assert.Same(m_Calls[0].Data, m_Calls[1].Data);
        // The ray cast did find the parent, as its last and lowest hit, so its missing call is a
        // choice of the handler and not a missed hit.
        Assert.Equal("parent", ScriptPointerClickHandlerPenetrate.results[^1].Target!.Name);

        m_Calls.Clear();
        penetrate.penetrate = false;
        Click(Centre);
        Assert.Equal(["top"], m_Calls.Select(c => c.Obj.Name));

        // A callback that fails comes before the ray cast: the click goes no further.
        m_Calls.Clear();
        penetrate.penetrate = true;
        penetrate.onEvent = (_, _) => throw new InvalidOperationException("script error");
        Click(Centre);
        Assert.Empty(m_Calls);

        // With nothing else under the pointer nothing more happens.
        penetrate.onEvent = (o, e) => m_Calls.Add((o, e));
        // Switching off the parent also takes its child below out of the scene, which leaves top
        // as the sole element under the pointer.
        parent.SceneObject.SetActive(false);
        Click(Centre);
        Assert.Equal(["top"], m_Calls.Select(c => c.Obj.Name));
    }
}
