using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

/// <summary>
/// A headless world with a 720 x 1280 screen, a scripted pointer, an event system and an overlay canvas
/// at scale 1, so canvas units are screen pixels and the canvas centre is the screen centre (360, 640).
/// </summary>
public class UIStage : IDisposable
{
    protected readonly HeadlessHost m_Host = new();
    protected readonly ManualInputSource m_Input = new();
    protected readonly UIEventSystem m_Events;
    protected readonly UICanvas m_Canvas;

    protected static readonly Vector2 Centre = new(360, 640);

    public UIStage()
    {
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        InputState.Source = m_Input;
        m_Events = UIFactory.EventSystem();
        m_Canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
    }

    public void Dispose() => m_Host.Dispose();

    protected Transform Root => m_Canvas.Transform;

    protected void Click(Vector2 at)
    {
        m_Input.PointerDown(at);
        m_Host.Step();
        m_Input.PointerUp();
        m_Host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        m_Input.PointerDown(from);
        m_Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            m_Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            m_Host.Step();
        }
        m_Input.PointerUp();
        m_Host.Step();
    }

    protected List<UIHit> HitsAt(Vector2 at)
    {
        var hits = new List<UIHit>();
        m_Events.RaycastAll(new UIPointerEventData(m_Events) { Position = at }, hits);
        return hits;
    }
}

/// <summary>Writes every UI event it receives to a shared log as "name:Event".</summary>
public sealed class EventLog : Behaviour, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver,
    IPotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IDropReceiver, IScrollReceiver,
    IUpdateSelectedReceiver, ISelectReceiver, IDeselectReceiver, IMoveReceiver, ISubmitReceiver, ICancelReceiver
{
    public List<string> Log = [];

    /// <summary>Leave out the events sent every frame or every move.</summary>
    public bool Quiet = true;

    private void Add(string e) => Log.Add($"{Name}:{e}");

    public void OnPointerEnter(UIPointerEventData eventData) => Add("Enter");
    public void OnPointerExit(UIPointerEventData eventData) => Add("Exit");
    public void OnPointerDown(UIPointerEventData eventData) => Add("Down");
    public void OnPointerUp(UIPointerEventData eventData) => Add("Up");
    public void OnPointerClick(UIPointerEventData eventData) => Add("Click");
    public void OnInitializePotentialDrag(UIPointerEventData eventData) => Add("Potential");
    public void OnBeginDrag(UIPointerEventData eventData) => Add("BeginDrag");
    public void OnDrag(UIPointerEventData eventData) { if (!Quiet) Add("Drag"); }
    public void OnEndDrag(UIPointerEventData eventData) => Add("EndDrag");
    public void OnDrop(UIPointerEventData eventData) => Add("Drop");
    public void OnScroll(UIPointerEventData eventData) => Add($"Scroll{eventData.ScrollDelta.Y}");
    public void OnUpdateSelected(UIEventData eventData) { if (!Quiet) Add("Tick"); }
    public void OnSelect(UIEventData eventData) => Add("Select");
    public void OnDeselect(UIEventData eventData) => Add("Deselect");
    public void OnMove(UIAxisEventData eventData) => Add($"Move{eventData.MoveDir}");
    public void OnSubmit(UIEventData eventData) => Add("Submit");
    public void OnCancel(UIEventData eventData) => Add("Cancel");
}
