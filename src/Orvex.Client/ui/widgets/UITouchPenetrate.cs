using Platform;
using Platform.UI;

/// <summary>
/// Passes a click on to the objects under the pointer below this one, in hit order: only the first with
/// <see cref="m_PenetrateOneLayer"/>, else each of them.
/// </summary>
public sealed class UITouchPenetrate : Behaviour, IPointerClickReceiver
{
    private static readonly List<UIHit> s_HitResults = [];

    public bool m_PenetrateOneLayer = true;

    public void OnPointerClick(UIPointerEventData eventData)
    {
        if (UIEventSystem.Current is not { } system) return;
        s_HitResults.Clear();
        system.RaycastAll(eventData, s_HitResults);
        var current = eventData.CurrentHit.Target;
        // Onwards by index: a receiver that passes clicks on too refills the shared list.
        for (int i = ClickPassing.NextBelow(s_HitResults, current, SceneObject, 0); i >= 0; i = ClickPassing.NextBelow(s_HitResults, current, SceneObject, i + 1))
        {
            ClickPassing.Send(s_HitResults[i].Target!, eventData);
            if (m_PenetrateOneLayer) break;
        }
        s_HitResults.Clear();
    }
}
