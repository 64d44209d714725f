using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Physics;
using Platform.Rendering;
using Platform.RichText;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// One authored step of a <see cref="TweenSequence"/>: a property animation of an object or a
/// component, a nested sequence, a (random) pause or a sound, and where it goes in time. The fields
/// are authored content; <see cref="GetTween"/> turns a tween or sequence step into a tween, and
/// steps that cannot animate what they name give none and are left out of the sequence.
/// </summary>
public sealed class TweenSequenceElement
{
    public enum TweenSequenceElementType
    {
        Tween = 0,
        Sequence = 1,
        AppendInterval = 2,
        PrependInterval = 3,
        PlaySound = 4,
    }

    public enum TweenSequenceAppendType
    {
        Append = 0,
        Join = 1,
        Insert = 2,
        Prepend = 3,
    }

    public enum AnimationType
    {
        None = 0,
        Move = 1,
        LocalMove = 2,
        Active = 3,
        Rotate = 4,
        LocalRotate = 5,
        Scale = 6,
        Color = 7,
        Fade = 8,
        Text = 9,
        FontSize = 10,
        ScrollSize = 11,
        UIWidthHeight = 12,
        Path = 13,
        Bezier = 14,
        PunchPosition = 15,
        PunchRotation = 16,
        PunchScale = 17,
        ShakePosition = 18,
        ShakeRotation = 19,
        ShakeScale = 20,
        CameraAspect = 21,
        CameraBackgroundColor = 22,
        CameraFieldOfView = 23,
        CameraOrthoSize = 24,
        CameraPixelRect = 25,
        CameraRect = 26,
        NumberText = 27,
        LocalEulerAngles = 28,
        MaxNumberText = 29,
        AnchoredPosition = 30,
        MoveToTransform = 31,
        FillAmount = 32,
        ScrollValue = 33,
        SliderValue = 34,
    }

    /// <summary>The kind of <see cref="target"/>; 12 and 13 name a further toolkit's sprite and text, which no animation takes.</summary>
    public enum TargetType
    {
        Unset = 0,
        Camera = 1,
        Group = 2,
        Visual = 3,
        Light = 4,
        Rect = 5,
        Renderer = 6,
        SpriteRenderer = 7,
        RigidBody = 8,
        RigidBody2D = 9,
        Label = 10,
        Transform = 11,
        ToolkitSprite = 12,
        ToolkitText = 13,
        WorldRichText = 14,
        UIRichText = 15,
    }

    public SceneObjectEvent onCreate = new();
    public SceneObjectEvent onStart = new();
    public SceneObjectEvent onPlay = new();
    public SceneObjectEvent onPause = new();
    public SceneObjectEvent onComplete = new();
    public SceneObjectEvent onKill = new();
    public SceneObjectEvent onRewind = new();
    public SceneObjectEvent onStepComplete = new();
    public SceneObjectEvent onUpdate = new();
    /// <summary>An authoring flag; nothing reads it at run time.</summary>
    public bool hide;
    public bool invalid;
    public string? name;
    public bool isValid;
    public TweenSequenceElementType elementType = TweenSequenceElementType.Tween;
    public TweenSequenceAppendType appendType = TweenSequenceAppendType.Append;
    public TweenSequence? sequence;
    public float atPosition;
    public SceneObject? targetObject;
    public AnimationType animationType = AnimationType.None;
    public SceneComponent? target;
    public TargetType targetType = TargetType.Unset;
    public bool activeBegin;
    public float beginValueFloat;
    public Vector2 beginValueV2;
    public Vector3 beginValueV3;
    public Color beginValueColor = Color.White;
    public Rect beginValueRect;
    public float endValueFloat;
    public long endValueLong;
    public Vector3 endValueV3;
    /// <summary>Also the (low, high) range of a random pause.</summary>
    public Vector2 endValueV2;
    public Color endValueColor = Color.White;
    public string endValueString = "";
    public Rect endValueRect;
    public Transform? endValueTransform;
    public bool endValueBool;
    public bool useTargetAsV3;
    public long optionalLong;
    public AudioClip? audioClip;
    public float audioVolume = 0.5f;
    public Vector3[]? path;
    public PathType pathType = PathType.Linear;
    public PathMode pathMode = PathMode.Full3D;
    public Vector3 bezierOne;
    public Vector3 bezierTwo;
    /// <summary>Snapping, rich text or one value on every axis, by animation.</summary>
    public bool optionalBool0;
    /// <summary>Elasticity of a punch, randomness of a shake.</summary>
    public float optionalFloat0;
    /// <summary>Vibrato of a punch or a shake.</summary>
    public int optionalInt0;
    public RotationMode optionalRotationMode = RotationMode.Fast;
    public ScrambleMode optionalScrambleMode = ScrambleMode.None;
    public string? optionalString;
    public float duration = 1f;
    public float delay;
    public bool isIndependentUpdate;
    public Ease easeType = Ease.OutQuad;
    /// <summary>Eases the tween when <see cref="easeType"/> is <see cref="Ease.Custom"/>.</summary>
    public Curve easeCurve = Curve.Identity();
    public bool isSpeedBased;
    public LoopType loopType = LoopType.Restart;
    public int loops = 1;
    public bool isRelative;
    public bool isFrom;
    /// <summary>A start value set by code, of the tween's own value kind.</summary>
    public object? beginValue;

    // The callbacks handed to tweens, made once per element so that building a sequence again
    // allocates nothing but its tweens.
    private TweenCallback? m_Start, m_Play, m_Pause, m_Complete, m_Kill, m_Rewind, m_StepComplete, m_Update, m_PlaySound;

    /// <summary>
    /// The tween of a tween or sequence step, with the element's callbacks hooked and its creation
    /// callback already called with <see cref="targetObject"/>; none for an invalid step or one that
    /// animates nothing.
    /// </summary>
    public Tween? GetTween()
    {
        if (!isValid || invalid) return null;
        Tween? tween = elementType switch
        {
            TweenSequenceElementType.Tween => CreateTween(),
            TweenSequenceElementType.Sequence => PlatformObject.Exists(sequence) ? sequence!.GetSequence() : null,
            _ => null,
        };
        if (tween is null) return null;
        // Added to what the tween has: a shortcut may need its own play callback (the move towards a transform does).
        if (onPlay.IsSet) tween.OnPlay += m_Play ??= () => onPlay.Invoke(targetObject);
        if (onStart.IsSet) tween.OnStart += m_Start ??= () => onStart.Invoke(targetObject);
        if (onPause.IsSet) tween.OnPause += m_Pause ??= () => onPause.Invoke(targetObject);
        if (onComplete.IsSet) tween.OnComplete += m_Complete ??= () => onComplete.Invoke(targetObject);
        if (onKill.IsSet) tween.OnKill += m_Kill ??= () => onKill.Invoke(targetObject);
        if (onRewind.IsSet) tween.OnRewind += m_Rewind ??= () => onRewind.Invoke(targetObject);
        if (onStepComplete.IsSet) tween.OnStepComplete += m_StepComplete ??= () => onStepComplete.Invoke(targetObject);
        if (onUpdate.IsSet) tween.OnUpdate += m_Update ??= () => onUpdate.Invoke(targetObject);
        onCreate.Invoke(targetObject);
        return tween;
    }

    /// <summary>A sound step: 0.01 s that plays <see cref="audioClip"/> once, at <see cref="audioVolume"/>, when the sequence reaches it.</summary>
    public Tween SoundStep()
    {
        var tween = Tweens.To(static () => 1, static _ => { }, 1, 0.01f);
        tween.OnPlay = m_PlaySound ??= () => SoundManager.Instance.PlaySound(audioClip, -1f, audioVolume, false);
        return tween;
    }

    /// <summary>The tween that <see cref="animationType"/> makes of its target, with the element's timing, ease and loops; none for a combination that animates nothing.</summary>
    public Tweener? CreateTween()
    {
        var tweener = Make();
        if (tweener is null) return null;
        if (isFrom) tweener.MakeFrom(isRelative);
        else tweener.MakeRelative(isRelative);
        tweener.Delay = delay;
        tweener.SetLoops(loops, loopType);
        if (isSpeedBased) tweener.MakeSpeedBased();
        if (easeType == Ease.Custom) tweener.EaseCurve = easeCurve;
        else tweener.Ease = easeType;
        tweener.IsIndependentUpdate = isIndependentUpdate;
        InitStart(tweener);
        return tweener;
    }

    /// <summary>Gives the tween its authored start value when <see cref="activeBegin"/> is set; the duration stays.</summary>
    public void InitStart(Tweener tweener)
    {
        if (!activeBegin || tweener is null) return;
        object? start = beginValue ?? animationType switch
        {
            AnimationType.LocalMove or AnimationType.LocalEulerAngles or AnimationType.AnchoredPosition => beginValueV3,
            AnimationType.Scale => optionalBool0 ? new Vector3(beginValueFloat) : beginValueV3,
            AnimationType.Color => beginValueColor,
            AnimationType.Fade or AnimationType.FontSize => beginValueFloat,
            AnimationType.UIWidthHeight => optionalBool0 ? new Vector2(beginValueFloat) : beginValueV2,
            _ => null,
        };
        if (start is null) return;
        try
        {
            tweener.ChangeStartValue(start);
        }
        catch (ArgumentException e)
        {
            // A begin value of another kind than the tween's keeps the natural start.
            PlatformLog.Warning($"TweenSequenceElement {name}: {e.Message}");
        }
    }

    private Tweener? Make()
    {
        var o = PlatformObject.Exists(targetObject) ? targetObject!.Transform : null;
        var t = PlatformObject.Exists(target) ? target : null;
        float d = duration;
        switch (animationType)
        {
            case AnimationType.Move:
                return Move(t, d);
            case AnimationType.LocalMove:
                return o?.LocalMoveTo(endValueV3, d, optionalBool0);
            case AnimationType.Active:
                return o?.DOActive(endValueBool, d);
            case AnimationType.Rotate:
                return Of(t) switch
                {
                    RigidBody body => body.RotateTo(endValueV3, d, optionalRotationMode),
                    RigidBody2D body => body.RotateTo(endValueFloat, d),
                    Transform transform => transform.RotateTo(endValueV3, d, optionalRotationMode),
                    _ => null,
                };
            case AnimationType.LocalRotate:
                return o?.LocalRotateTo(endValueV3, d, optionalRotationMode);
            case AnimationType.Scale:
                return o?.ScaleTo(optionalBool0 ? new Vector3(endValueFloat) : endValueV3, d);
            case AnimationType.Color:
                isRelative = false;
                return Of(t) switch
                {
                    UIVisual visual => visual.ColorTo(endValueColor, d),
                    Renderer renderer when targetType == TargetType.Renderer => renderer.OwnMaterial.ColorTo(endValueColor, d),
                    SpriteRenderer sprite => sprite.ColorTo(endValueColor, d),
                    RichTextRenderer text => text.ColorTo(endValueColor, d),
                    _ => null,
                };
            case AnimationType.Fade:
                isRelative = false;
                return Of(t) switch
                {
                    UIGroup group => group.FadeTo(endValueFloat, d),
                    UIVisual visual => visual.FadeTo(endValueFloat, d),
                    Renderer renderer when targetType == TargetType.Renderer => renderer.OwnMaterial.FadeTo(endValueFloat, d),
                    SpriteRenderer sprite => sprite.FadeTo(endValueFloat, d),
                    RichTextRenderer text => text.FadeTo(endValueFloat, d),
                    _ => null,
                };
            case AnimationType.Text:
                return Of(t) switch
                {
                    UILabel label => label.TextTo(endValueString, d, optionalBool0, optionalScrambleMode, optionalString),
                    IRichTextView text => text.TextTo(endValueString, d, optionalBool0, optionalScrambleMode, optionalString),
                    _ => null,
                };
            case AnimationType.FontSize:
                return Of(t) switch
                {
                    UILabel label => label.DOFontSize(endValueFloat, d),
                    RichTextRenderer text => text.DOFontSize(endValueFloat, d),
                    UIRichText text => text.DOFontSize(endValueFloat, d),
                    _ => null,
                };
            case AnimationType.ScrollSize:
                return (t as UIScrollbar)?.DOScrollSize(endValueFloat, d);
            case AnimationType.UIWidthHeight:
                return (t as UIRect)?.SizeDeltaTo(optionalBool0 ? new Vector2(endValueFloat) : endValueV2, d);
            case AnimationType.Path:
                return o is null ? null : o.PathTo(PathPoints(), d, pathType, pathMode, 10);
            case AnimationType.Bezier:
            {
                Vector3? end = useTargetAsV3 ? endValueV3 : PlatformObject.Exists(endValueTransform) ? endValueTransform!.Position : null;
                if (o is null || end is null) return null;
                return o.PathTo([end.Value, bezierOne, bezierTwo], d, PathType.CubicBezier, pathMode, 10);
            }
            case AnimationType.PunchPosition:
                return Of(t) switch
                {
                    UIRect rect => rect.PunchAnchorPos(new Vector2(endValueV3.X, endValueV3.Y), d, optionalInt0, optionalFloat0, optionalBool0),
                    Transform transform => transform.PunchPosition(endValueV3, d, optionalInt0, optionalFloat0, optionalBool0),
                    _ => null,
                };
            case AnimationType.PunchRotation:
                return o?.PunchRotation(endValueV3, d, optionalInt0, optionalFloat0);
            case AnimationType.PunchScale:
                return o?.PunchScale(endValueV3, d, optionalInt0, optionalFloat0);
            case AnimationType.ShakePosition:
                return Of(t) switch
                {
                    UIRect rect => rect.ShakeAnchorPos(d, new Vector2(endValueV3.X, endValueV3.Y), optionalInt0, optionalFloat0, optionalBool0, true),
                    Transform transform => transform.ShakePosition(d, endValueV3, optionalInt0, optionalFloat0, optionalBool0, true),
                    _ => null,
                };
            case AnimationType.ShakeRotation:
                return o?.ShakeRotation(d, endValueV3, optionalInt0, optionalFloat0, true);
            case AnimationType.ShakeScale:
                return o?.ShakeScale(d, endValueV3, optionalInt0, optionalFloat0, true);
            case AnimationType.CameraAspect:
                return (t as Camera)?.AspectTo(endValueFloat, d);
            case AnimationType.CameraBackgroundColor:
                return (t as Camera)?.BackgroundColorTo(endValueColor, d);
            case AnimationType.CameraFieldOfView:
                return (t as Camera)?.FieldOfViewTo(endValueFloat, d);
            case AnimationType.CameraOrthoSize:
                return (t as Camera)?.OrthographicSizeTo(endValueFloat, d);
            case AnimationType.CameraPixelRect:
                return (t as Camera)?.PixelRectTo(endValueRect, d);
            case AnimationType.CameraRect:
                return (t as Camera)?.ViewportTo(endValueRect, d);
            case AnimationType.NumberText:
                return Of(t) switch
                {
                    UILabel label => label.DONumberText(endValueLong, d),
                    IRichTextView text => text.DONumberText(endValueLong, d),
                    _ => null,
                };
            case AnimationType.LocalEulerAngles:
                return o?.DOLocalEulerAngles(endValueV3, d);
            case AnimationType.MaxNumberText:
                return Of(t) switch
                {
                    UILabel label => label.DOMaxNumberText(optionalLong, endValueLong, d),
                    IRichTextView text => text.DOMaxNumberText(optionalLong, endValueLong, d),
                    _ => null,
                };
            case AnimationType.AnchoredPosition:
                return (o as UIRect)?.AnchorPos3DTo(endValueV3, d, optionalBool0);
            case AnimationType.MoveToTransform:
                return o is not null && PlatformObject.Exists(endValueTransform) ? o.DOMoveToTransform(endValueTransform!, d) : null;
            case AnimationType.FillAmount:
                return (t as UIImage)?.DOFillAmount(endValueFloat, d);
            case AnimationType.ScrollValue:
                return (t as UIScrollbar)?.DOScrollValue(endValueFloat, d);
            case AnimationType.SliderValue:
                return (t as UISlider)?.DOSliderValue(endValueFloat, d);
            default:
                return null;
        }
    }

    private Tweener? Move(SceneComponent? t, float d)
    {
        var kind = Of(t);
        if (kind is not (UIRect or RigidBody or RigidBody2D or Transform)) return null;
        if (!useTargetAsV3)
        {
            isRelative = false;
            var end = PlatformObject.Exists(endValueTransform) ? endValueTransform : null;
            endValueV3 = end is null ? Vector3.Zero : kind is UIRect rect ? AnchoredPositionOver(rect, end) : end.Position;
        }
        return kind switch
        {
            UIRect rect => rect.AnchorPos3DTo(endValueV3, d, optionalBool0),
            RigidBody body => body.MoveTo(endValueV3, d, optionalBool0),
            RigidBody2D body => body.MoveTo(new Vector2(endValueV3.X, endValueV3.Y), d, optionalBool0),
            Transform transform => transform.MoveTo(endValueV3, d, optionalBool0),
            _ => null,
        };
    }

    /// <summary>
    /// The target as the component its kind names, or null when the kind is one this step cannot use or
    /// the target is not of it. A plain UI text is a visual too, so the kind decides which it is taken as.
    /// </summary>
    private object? Of(SceneComponent? t) => targetType switch
    {
        TargetType.Camera => t as Camera,
        TargetType.Group => t as UIGroup,
        TargetType.Visual => t as UIVisual,
        TargetType.Rect => t as UIRect,
        TargetType.Renderer => t as Renderer,
        TargetType.SpriteRenderer => t as SpriteRenderer,
        TargetType.RigidBody => t as RigidBody,
        TargetType.RigidBody2D => t as RigidBody2D,
        TargetType.Label => t as UILabel,
        TargetType.Transform => t is UIRect ? null : t as Transform,
        TargetType.WorldRichText => t as RichTextRenderer,
        TargetType.UIRichText => t as UIRichText,
        _ => null,
    };

    /// <summary>The anchored position (depth as z) that puts <paramref name="rect"/>'s pivot on <paramref name="end"/>'s world position.</summary>
    private static Vector3 AnchoredPositionOver(UIRect rect, Transform end)
    {
        // The move is worked out in the parent's space, where the rectangle's own scale does not enter;
        // the anchored position differs from the local position by the anchors' fixed offset.
        var inParent = rect.Parent is { } parent ? parent.InverseTransformPoint(end.Position) : end.Position;
        return rect.AnchoredPosition3D + (inParent - rect.LocalPosition);
    }

    private Vector3[] PathPoints()
    {
        var authored = path ?? [];
        Vector3? end = useTargetAsV3 ? endValueV3 : PlatformObject.Exists(endValueTransform) ? endValueTransform!.Position : null;
        if (end is null) return authored;
        var points = new Vector3[authored.Length + 1];
        authored.CopyTo(points, 0);
        points[^1] = end.Value;
        return points;
    }
}
