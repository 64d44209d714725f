using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A source of pointer hits other than the canvases (which the event system tests itself): physics
/// shapes seen by a camera, for example. Live testers are asked by every hit test of the event system.
/// </summary>
public abstract class UIHitTester : Behaviour
{
    private static readonly List<UIHitTester> s_Live = [];

    internal static List<UIHitTester> Live => s_Live;

    /// <summary>The camera whose view the hits are seen in.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Appends the hits under the pointer; the event system sorts them afterwards.</summary>
    public abstract void HitTest(UIPointerEventData eventData, List<UIHit> results);

    protected override void OnEnable() => s_Live.Add(this);

    protected override void OnDisable() => s_Live.Remove(this);
}
