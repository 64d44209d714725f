using GameLogic.AnimState;
using GameLogic.Utility;
using Platform.Animation;
using Platform.Assets;

/// <summary>
/// The scene components and animator-state behaviours of the presentation code that bundle content
/// (templates, controllers) may name, the sky generators and camera effects among them.
/// </summary>
public static class PresentationTypes
{
    public static void Register()
    {
        ComponentTypes.Register<Actor3DShadowFollow>();
        ComponentTypes.Register<ActorShadow>();
        ComponentTypes.Register<RootMotionHandler>();
        ComponentTypes.Register<ScreenVisibleNotifier>();
        ComponentTypes.Register<ShadowFollower>();
        ComponentTypes.Register<SpriteUrl>();
        ComponentTypes.Register<SkeletalAnimator>();
        ComponentTypes.Register<ActiveAnimation>();
        ComponentTypes.Register<ActiveAnimator>();
        ComponentTypes.Register<AnimatorPlay>();
        StateBehaviourTypes.Register<AnimStateEventEmitter>();
        StateBehaviourTypes.Register<AnimStateEventEmitterString>();
        StateBehaviourTypes.Register<AnimStateEventHandlerActiveObject>();
        StateBehaviourTypes.Register<AnimStateEventHandlerPlayAudio>();
        StateBehaviourTypes.Register<AnimStateEventHandlerPlayEffect>();
        StateBehaviourTypes.Register<SkeletalAnimationPauser>();
        ViewComponents.Register();
    }
}
