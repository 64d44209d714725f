using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Something a canvas draws over a UI rectangle: a colour, an optional material, and whether pointer hits
/// land on it. Controls tint it through <see cref="CrossFadeColor"/>; the tint multiplies the colour and
/// is worked out at draw time from the fade's start, so a fade costs nothing per frame. One visual per object.
/// </summary>
public abstract class UIVisual : Behaviour
{
    private Color m_Color = Color.White;
    private Color m_TintFrom = Color.White, m_TintTo = Color.White;
    private double m_TintStart;
    private float m_TintDuration;
    private bool m_TintUnscaled;

    public Color Color
    {
        get => m_Color;
        set => m_Color = value;
    }

    /// <summary>The material to draw with; null draws with the default one.</summary>
    public Material? Material { get; set; }

    private bool m_HitTarget = true;

    /// <summary>Whether pointer hits land on this visual (false lets them through to what is below).</summary>
    public bool HitTarget
    {
        get => m_HitTarget;
        set
        {
            if (m_HitTarget == value) return;
            m_HitTarget = value;
            SceneObject.s_StructureVersion++; // canvases keep lists of their hit targets
        }
    }

    /// <summary>The object's UI rectangle.</summary>
    public UIRect Rect => Transform as UIRect ?? UIRect.Of(SceneObject);

    /// <summary>The tint of the running fade, or where the last fade ended.</summary>
    public Color Tint
    {
        get
        {
            if (m_TintDuration <= 0f) return m_TintTo;
            double now = m_TintUnscaled ? Timing.s_UnscaledTime : Timing.s_Time;
            float t = (float)((now - m_TintStart) / m_TintDuration);
            return t >= 1f ? m_TintTo : Color.Lerp(m_TintFrom, m_TintTo, t);
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        var from = Tint;
        if (!useAlpha) target = target with { A = from.A };
        m_TintFrom = from;
        m_TintTo = target;
        m_TintDuration = duration > 0f ? duration : 0f;
        m_TintUnscaled = ignoreTimeScale;
        m_TintStart = ignoreTimeScale ? Timing.s_UnscaledTime : Timing.s_Time;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(Tint with { A = alpha }, duration, ignoreTimeScale);

    /// <summary>Sizes the rectangle to the content's own size (a sprite's pixels, a text's preferred size).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>
    /// Under a <see cref="UIMask"/> (not one on its own object): draw only where the mask does not, instead
    /// of only inside it.
    /// </summary>
    public virtual bool DrawsOutsideMask => false;

    /// <summary>Whether a point of the local rectangle counts as a hit; the whole rectangle by default.</summary>
    public virtual bool ContainsLocal(Vector2 point) => Rect.Rect.Contains(point);

    /// <summary>Emits the visual's quads; called by its canvas once per frame while it is live.</summary>
    protected internal abstract void OnDraw(UIDrawContext context);

    /// <summary>The colour to draw with: own colour, tint and the material's colour.</summary>
    protected Color DrawColor
    {
        get
        {
            var c = m_Color * Tint;
            return Material is { } m ? c * m.Color : c;
        }
    }

    /// <summary>Asks the layout system to measure this object again (its content changed).</summary>
    protected void SetLayoutDirty()
    {
        if (m_SceneObject?.Transform is UIRect rect && !UILayout.s_Rebuilding) UILayout.MarkForRebuild(rect);
    }

    protected override void OnCreate()
    {
        if (SceneObject.Transform is not UIRect) SceneObject.AddComponent<UIRect>();
    }

    protected override void OnEnable() => SetLayoutDirty();

    protected override void OnDisable() => SetLayoutDirty();

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        m_TintFrom = m_TintTo = Color.White;
        m_TintDuration = 0f;
    }
}
