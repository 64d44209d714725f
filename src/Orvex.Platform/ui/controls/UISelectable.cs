using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Base of the controls: it can be selected, shows normal, highlighted (pointer over it), pressed,
/// selected and disabled states on its target visual, and takes input only while interactable, its own
/// flag and that of every group above it (up to a group that ignores its parents). Direction keys move
/// the selection to the nearest interactable control in that direction.
/// </summary>
public class UISelectable : Behaviour, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, ISelectReceiver, IDeselectReceiver, IMoveReceiver
{
    private static readonly List<UISelectable> s_Live = [];
    private bool m_Interactable = true;
    private bool m_GroupsAllow = true;
    private bool m_Pressed, m_Hovered, m_Selected;
    private UISelectionState m_Shown = (UISelectionState)(-1);

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value) return;
            m_Interactable = value;
            if (!value && UIEventSystem.Current is { } system && ReferenceEquals(system.Selected, m_SceneObject)) system.SetSelected(null);
            UpdateState(instant: false);
        }
    }

    public UIVisual? TargetVisual { get; set; }

    public UITransition Transition { get; set; } = UITransition.ColorTint;

    public UIColorBlock Colors { get; set; } = UIColorBlock.Default;

    /// <summary>The live controls, in the order they went live.</summary>
    public static IReadOnlyList<UISelectable> All => s_Live;

    /// <summary>Whether the control takes input now (own flag and the groups above it).</summary>
    public bool IsInteractable() => m_Interactable && m_GroupsAllow;

    public UISelectionState State =>
        !IsInteractable() ? UISelectionState.Disabled :
        m_Pressed ? UISelectionState.Pressed :
        m_Selected ? UISelectionState.Selected :
        m_Hovered ? UISelectionState.Highlighted :
        UISelectionState.Normal;

    protected bool IsPressed => m_Pressed;

    protected bool IsHovered => m_Hovered;

    protected override void OnCreate()
    {
        if (SceneObject.Transform is not UIRect) SceneObject.AddComponent<UIRect>();
        TargetVisual ??= SceneObject.GetComponent<UIVisual>();
    }

    protected override void OnEnable()
    {
        s_Live.Add(this);
        m_GroupsAllow = GroupsAllow(Transform);
        UpdateState(instant: true);
    }

    protected override void OnDisable()
    {
        s_Live.Remove(this);
        m_Pressed = m_Hovered = m_Selected = false;
        UpdateState(instant: true);
    }

    private static bool GroupsAllow(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p is not UIRect rect || rect.Group is not { IsActiveAndEnabled: true } group) continue;
            if (!group.Interactable) return false;
            if (group.IgnoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>A group at <paramref name="root"/> changed: the controls below it look again.</summary>
    internal static void GroupsChanged(Transform root)
    {
        foreach (var s in s_Live)
        {
            if (!s.Transform.IsChildOf(root)) continue;
            bool allow = GroupsAllow(s.Transform);
            if (allow == s.m_GroupsAllow) continue;
            s.m_GroupsAllow = allow;
            s.UpdateState(instant: false);
        }
    }

    /// <summary>Shows the current state on the target visual.</summary>
    protected void UpdateState(bool instant)
    {
        var state = State;
        if (state == m_Shown && !instant) return;
        m_Shown = state;
        OnStateChanged(state, instant);
    }

    protected virtual void OnStateChanged(UISelectionState state, bool instant)
    {
        if (Transition != UITransition.ColorTint || TargetVisual is not { } visual || visual.IsDestroyed) return;
        var colors = Colors;
        var c = colors.For(state);
        var tint = new Color(c.R * colors.Multiplier, c.G * colors.Multiplier, c.B * colors.Multiplier, c.A * colors.Multiplier);
        visual.CrossFadeColor(tint, instant ? 0f : colors.FadeDuration, ignoreTimeScale: true);
    }

    public virtual void OnPointerEnter(UIPointerEventData eventData)
    {
        m_Hovered = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerExit(UIPointerEventData eventData)
    {
        m_Hovered = false;
        UpdateState(instant: false);
    }

    public virtual void OnPointerDown(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left || !IsInteractable()) return;
        m_Pressed = true;
        eventData.EventSystem?.SetSelected(SceneObject, eventData);
        UpdateState(instant: false);
    }

    public virtual void OnPointerUp(UIPointerEventData eventData)
    {
        if (eventData.Button != UIPointerButton.Left) return;
        m_Pressed = false;
        UpdateState(instant: false);
    }

    public virtual void OnSelect(UIEventData eventData)
    {
        m_Selected = true;
        UpdateState(instant: false);
    }

    public virtual void OnDeselect(UIEventData eventData)
    {
        m_Selected = false;
        UpdateState(instant: false);
    }

    public virtual void OnMove(UIAxisEventData eventData)
    {
        var next = FindNeighbour(eventData.MoveVector);
        if (next is not null && eventData.EventSystem is { } system) system.SetSelected(next.SceneObject, eventData);
    }

    /// <summary>The interactable control nearest in <paramref name="direction"/>, weighing distance against angle.</summary>
    public UISelectable? FindNeighbour(Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        var here = Centre(this);
        UISelectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var other in s_Live)
        {
            if (ReferenceEquals(other, this) || !other.IsInteractable()) continue;
            var to = Centre(other) - here;
            float along = Vector2.Dot(direction, to);
            if (along <= 0f) continue;
            // Straight ahead and near beats far or off to the side.
            float score = along / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }

    private static Vector2 Centre(UISelectable s)
    {
        var rect = s.Transform as UIRect;
        if (rect is null) return new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
        rect.EnsureCorners();
        var c = (rect.C0 + rect.C2) / 2f;
        return new Vector2(c.X, c.Y);
    }

    /// <summary>Makes this control the selected one.</summary>
    public void Select() => UIEventSystem.Current?.SetSelected(SceneObject);
}
