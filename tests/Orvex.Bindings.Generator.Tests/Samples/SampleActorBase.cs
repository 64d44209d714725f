/*
 * Provides the inherited half of Actor2DEntity: public fields, which scripts can write, and
 * properties whose setters differ in access. The animation methods leave a distinct mark in
 * LastAnimation, while movement and event methods are empty.
 */
using System.Numerics;

namespace Orvex.Bindings.Tests.Samples;

/// <summary>Shaped like the actor base: public fields, movement and animation.</summary>
public abstract class SampleActorBase : SampleEntity
{
    public ChangeNotifier Moving = new();
    public bool IsRemoved;
    public bool IsAsyncLoad;
    public bool IsModelLoaded;
    public Action? OnLoadCompleted;

    public ActorData? StaticData { get; set; }
    public float FRotation { get; set; }
    public Vector2 Forward { get; set; }
    /// <summary>
    /// The protected setter keeps scripts from assigning it; SetMoveSpeed is the way in, and
    /// ResetMoveSpeed returns it to 1.
    /// </summary>
    public float MoveSpeed { get; protected set; } = 1;
    public bool AutoLookAtPlayer { get; set; }

    public string LastAnimation = "";

    /// <summary>
    /// "run" with 2 is stored as "run/2"; the overload without a duration stores just the name.
    /// </summary>
    public void PlayAnimation(string animationName, float transitionDuration) => LastAnimation = animationName + "/" + transitionDuration;
    public virtual void PlayAnimation(string animationName) => LastAnimation = animationName;
    public void PlayAnimationNow(string animationName) => LastAnimation = animationName + "!";
    public void MoveTo(Vector2 position, Action onCompleted) { }
    public void CancelMove() { }
    public void SetMoveSpeed(float speed) => MoveSpeed = speed;
    public void ResetMoveSpeed() => MoveSpeed = 1;
    public void TeleportTo(Vector2 position, Action onCompleted) { }
    public void AddAnimStateEvent(int eventID, Action<int, object?> callback) { }
    /// <summary>
    /// A separate overload rather than an optional parameter, so args has no default.
    /// </summary>
    public void AddAnimStateEvent(int eventID, Action<int, object?> callback, object args) { }
    public void RemoveAnimStateEvent(int eventID) { }
}
