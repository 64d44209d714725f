using System.Numerics;
using Platform;
using Platform.Tweening;

namespace GameLogic.UI;

/// <summary>
/// A two-sided card: a flip narrows the shown side to nothing along x, swaps the sides and widens the
/// other one, each half over <see cref="m_Duration"/> seconds. Every operation first ends a running flip
/// at its end.
/// </summary>
public class UIFlip : Behaviour
{
    public SceneObject? m_FrontObject;
    public SceneObject? m_BackObject;
    public float m_Duration = 0.2f;
    public Sequence? m_Sequence;

    private static readonly Vector3 s_Open = Vector3.One;
    private static readonly Vector3 s_Closed = new(0f, 1f, 1f);

    protected override void OnCreate() => Show(m_FrontObject, m_BackObject);

    protected override void OnDestroy() => Kill();

    public void PlayForward() => Play(m_FrontObject, m_BackObject);

    public void PlayBack() => Play(m_BackObject, m_FrontObject);

    public void FlipForward()
    {
        Kill();
        Show(m_FrontObject, m_BackObject);
    }

    public void FlipBack()
    {
        Kill();
        Show(m_BackObject, m_FrontObject);
    }

    public void Clear() => FlipForward();

    /// <summary>Ends the running flip at its end and forgets it.</summary>
    public void Kill()
    {
        var sequence = m_Sequence;
        m_Sequence = null;
        sequence?.Kill(true);
    }

    private static void Show(SceneObject? shown, SceneObject? hidden)
    {
        if (PlatformObject.Exists(shown))
        {
            shown!.SetActive(true);
            shown.Transform.LocalScale = s_Open;
        }
        if (PlatformObject.Exists(hidden))
        {
            hidden!.SetActive(false);
            hidden.Transform.LocalScale = s_Closed;
        }
    }

    private void Play(SceneObject? from, SceneObject? to)
    {
        Kill();
        Show(from, to);
        var sequence = Tweens.Sequence();
        if (PlatformObject.Exists(from)) sequence.Append(ScaleX(from!.Transform, 0f));
        sequence.AppendCallback(() =>
        {
            if (PlatformObject.Exists(from)) from!.SetActive(false);
            if (PlatformObject.Exists(to)) to!.SetActive(true);
        });
        if (PlatformObject.Exists(to)) sequence.Append(ScaleX(to!.Transform, 1f));
        m_Sequence = sequence;
    }

    private Tweener<float> ScaleX(Transform transform, float end) =>
        Tweens.To(() => transform.LocalScale.X, x =>
        {
            if (!transform.IsDestroyed) transform.LocalScale = transform.LocalScale with { X = x };
        }, end, m_Duration);
}
