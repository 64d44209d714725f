using System.Numerics;
using GameLogic.AnimState;
using Platform;
using Platform.Animation;

namespace GameLogic.Actor;

/// <summary>
/// What 2D and 3D actors share: a data row, a facing angle, a move speed, the "moving" notifier,
/// animation playing, and move and teleport requests sent as entity events to their components.
/// </summary>
public abstract class ActorEntityBase : Entity
{
    public static readonly int s_ColorProperty = ShaderConstants.s_ActorColorID;
    public static readonly float s_DefaultRotation = 180f;
    public static readonly float s_DefaultRotateDuration = 0.3f;

    private float m_FRotation;

    /// <summary>Whether a move or teleport is under way.</summary>
    public TNotifier<bool> Moving;

    /// <summary>Set once the actor is removed or marked for removal; a model load finishing later leaves it alone.</summary>
    public bool IsRemoved;
    public bool IsAsyncLoad;
    public bool IsModelLoaded;
    public Action? OnLoadCompleted;

    protected StateAnimator? m_Animator;
    protected readonly MoveComponent m_MoveMgr;
    // Key of the actor's animation-state events: the engine instance id of the model object.
    protected int m_AnimatorInstanceID;
    protected string m_CurrentAnimtion = "";
    protected bool m_IsVisible;

    protected ActorEntityBase()
    {
        m_IsVisible = true;
        Moving = new TNotifier<bool>(false);
        m_MoveMgr = AddComponent<MoveComponent>()!;
    }

    public ActorData? StaticData { get; set; }

    public string GUID { get; protected set; } = "";

    public float MoveSpeed { get; protected set; }

    /// <summary>After a move the actor turns to the default facing.</summary>
    public bool AutoLookAtPlayer { get; set; }

    /// <summary>The facing angle in degrees; the model turns to (0, angle − 45, 0).</summary>
    public float FRotation
    {
        get => m_FRotation;
        set
        {
            m_FRotation = value;
            Rotation = Transform.FromEuler(new Vector3(0f, value - 45f, 0f));
        }
    }

    /// <summary>The facing as a 2D direction: (0, 1) faces 0 degrees, (1, 0) faces 90.</summary>
    public Vector2 Forward
    {
        get
        {
            float r = m_FRotation * 0.017453292f;
            return new Vector2(MathF.Sin(r), MathF.Cos(r));
        }
        set => FRotation = MathF.Atan2(value.X, value.Y) * 57.29578f;
    }

    public abstract bool IsSceneObject(SceneObject go);

    public abstract void PlayEffect(int effectID);

    public abstract void PlaySkeletalEffect(int effectID);

    public abstract void PlaySound(int soundID);

    public abstract void SetVisible(bool visible);

    public abstract void RotateTo(float angle);

    public abstract void SetLayer(string layerName);

    public abstract void TweenAlpha(float start, float end, float duration);

    public abstract void SetSortingOrder(int sortingOrder);

    public void SetGUID(string guid) => GUID = guid;

    public void SetMoveSpeed(float speed) => MoveSpeed = speed;

    public void ResetMoveSpeed()
    {
        if (StaticData is { } data)
            MoveSpeed = data.MoveSpeed;
    }

    public void PlayAnimation(string animationName)
    {
        if (string.IsNullOrEmpty(animationName))
            return;
        PlayAnimation(animationName, 0.2f);
    }

    public void PlayAnimation(string animationName, float transitionDuration)
    {
        if (!CanPlay(animationName))
            return;
        m_CurrentAnimtion = animationName;
        m_Animator!.CrossFade(animationName, transitionDuration);
    }

    public void PlayAnimationNow(string animationName)
    {
        if (!CanPlay(animationName))
            return;
        m_CurrentAnimtion = animationName;
        m_Animator!.Play(animationName, 0, 0f);
    }

    private bool CanPlay(string animationName) =>
        !string.IsNullOrEmpty(animationName) && m_Animator is { } animator && PlatformObject.Exists(animator)
        && animator.SceneObject.ActiveInHierarchy && animator.Controller is not null;

    public void MoveTo(Vector2 position, Action? onCompleted)
    {
        var args = TPoolClass<MoveArgs>.Get();
        args.target = position;
        args.onCompleted = onCompleted;
        SendEvent((int)EActorEvent.MoveBegin, args);
        // Handlers copy what they need, so the arguments go back at once.
        TPoolClass<MoveArgs>.Recycle(args);
    }

    public void CancelMove()
    {
        if (Moving.Value)
            SendEvent((int)EActorEvent.MoveCancel, null);
    }

    public void TeleportTo(Vector2 position, Action? onCompleted)
    {
        var args = TPoolClass<TeleportArgs>.Get();
        args.target = position;
        args.onCompleted = onCompleted;
        SendEvent((int)EActorEvent.TeleportBegin, args);
        TPoolClass<TeleportArgs>.Recycle(args);
    }

    public void AddAnimStateEvent(int eventID, Action<int, object?>? callback) =>
        AnimStateEventMgr.Instance.RegisterEvent(m_AnimatorInstanceID, eventID, callback, null);

    public void AddAnimStateEvent(int eventID, Action<int, object?>? callback, object? args) =>
        AnimStateEventMgr.Instance.RegisterEvent(m_AnimatorInstanceID, eventID, callback, args);

    public void RemoveAnimStateEvent(int eventID) =>
        AnimStateEventMgr.Instance.UnregisterEvent(m_AnimatorInstanceID, eventID);
}
