/*
 * Exercises 3D actors against the sample content: creation, fading, hiding, asynchronous loading,
 * early removal and root motion. Villager creates row 7 through the ActorMgr singleton, and the
 * tests then inspect the scene objects the actor built. Asynchronous cases advance only when the
 * content's host is stepped, while the root motion case drives the animator by hand. xUnit builds
 * a new instance per test, so a test starts with fresh content and Dispose tears it down; the
 * "Statics" collection keeps these tests from running in parallel with others that share the
 * static managers.
 */
using System.Numerics;
using GameLogic.Actor;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Actors;

[Collection("Statics")]
public sealed class Actor3DTests : IDisposable
{
    private readonly ActorContent m_Content = new();

    public void Dispose() => m_Content.Dispose();

    /// <summary>
    /// Create returns null for an id without a row; row 7 exists in ActorContent, which is what
    /// makes the null-forgiving operator hold.
    /// </summary>
    private static Actor3DEntity Villager(bool async = false, Action? loaded = null, float x = 0f, float y = 0f) =>
        ActorMgr.Instance.Create<Actor3DEntity>(7, new Vector2(x, y), async, loaded)!;

    /// <summary>
    /// Reads the depth offset back through a fresh property block, so the result comes from the
    /// renderer and not from a block the actor may hold.
    /// </summary>
    private static float ZOffset(Renderer renderer)
    {
        var block = new PropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetFloat(PropertyBlock.ZOffsetName);
    }

    [Fact]
    public void ASynchronousVillagerStandsTiltedWithShadowColliderAndDepthOffset()
    {
        bool loaded = false;
        var villager = Villager(loaded: () => loaded = true, x: 1, y: 2);
        // With async false the loaded callback has already run by the time Create returns.
        Assert.True(loaded && villager.IsModelLoaded);
        var model = villager.Actor3D!;
        // The model hangs under a "Rotate" node, not directly under the actor's root, so turning
        // the model leaves the root unrotated.
        Assert.Equal(["Actor3D", "hero", "Rotate"], new[] { villager.Root!.Transform.Parent!.SceneObject.Name, villager.Root.Name, model.Transform.Parent!.SceneObject.Name });
        // Scale 2, UI height 2, shadow scale 0.8, collider radius 0.5 and speed 1 in the checks
        // below come from row 7; the shadow's 0.05 lift comes from its prefab.
        Assert.Equal(new Vector3(2, 2, 2), model.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 2, -8), villager.UIRoot!.Transform.LocalPosition);
        var shadow = model.Transform.Find("ActorShadow")!;
        Assert.Equal((new Vector3(0, 0.05f, 0), new Vector3(0.8f)), (shadow.LocalPosition, shadow.LocalScale));
        var body = model.Transform.Find("Body")!.SceneObject;
        Assert.Equal(0.5f, body.GetComponent<SphereShape>()!.Radius);
        var renderers = model.GetComponentsInChildren(typeof(MeshRenderer), true).Cast<Renderer>().ToList();
        Assert.All(renderers, r => Assert.Equal(-4f, ZOffset(r)));
        Assert.Equal(1f, villager.MoveSpeed);

        // Writing the position keeps the root's depth.
        villager.Root.Transform.Position = new Vector3(1, 2, 5);
        villager.Position = new Vector2(3, 4);
        Assert.Equal(new Vector3(3, 4, 5), villager.Root.Transform.Position);
        // The height is added to the row's UI offset: 2 + 1.5 = 3.5.
        villager.SetHeight(1.5f);
        Assert.Equal(new Vector3(0, 3.5f, -8), villager.UIRoot.Transform.LocalPosition);
        Assert.Equal(body.Transform, villager.GetDummy("Body"));
        Assert.Null(villager.GetDummy("Nowhere"));
        Assert.True(villager.IsSceneObject(model) && villager.IsSceneObject(body));

        ActorMgr.Instance.Remove(villager.InstanceID);
        // The renderers were collected before the removal because the model goes back to its pool;
        // a leftover offset of -4 would follow it to its next user.
        Assert.All(renderers, r => Assert.Equal(0f, ZOffset(r)));
        Assert.True(model.Transform.Find("ActorShadow") is not null, "a pooled model keeps its shadow for its next life");
    }

    [Fact]
    public void AFadeScalesTheModelAndVisibilityReachesRenderersAndCollider()
    {
        var villager = Villager();
        // Alpha is shown as scale on a 3D actor: 1 stands for the row's scale of 2, and 0 shrinks
        // the model to nothing.
        villager.TweenAlpha(1f, 0f, 0.2f);
        Assert.Equal(new Vector3(2), villager.Actor3D!.Transform.LocalScale);
        m_Content.Host.Step(30);
        Assert.Equal(Vector3.Zero, villager.Actor3D.Transform.LocalScale);
        // Hiding disables the renderers and the collider one by one, hence the lookups that
        // include inactive objects, whereas the UI root is switched off as a whole.
        villager.SetVisible(false);
        Assert.All(villager.Actor3D.GetComponentsInChildren(typeof(MeshRenderer), true), r => Assert.False(((Renderer)r).Enabled));
        Assert.False(villager.Actor3D.GetComponentInChildren<SphereShape>(true)!.Enabled);
        Assert.False(villager.UIRoot!.ActiveSelf);
    }

    [Fact]
    public void AnAsynchronousVillagerWaitsBehindThePlaceholderThenTakesItsPlace()
    {
        bool loaded = false;
        var villager = Villager(async: true, loaded: () => loaded = true);
        var placeholder = villager.Actor3D!;
        Assert.Equal(("dummy3d", false, "hero"), (placeholder.Name, villager.IsModelLoaded, villager.Root!.Name));
        // The placeholder is exposed as Actor3D but does not count as the actor's own scene
        // object, and no dummy can be found until the model is in.
        Assert.False(villager.IsSceneObject(placeholder));
        Assert.Null(villager.GetDummy("Body"));
        // While it loads the actor turns, walks and fades on the placeholder.
        placeholder.Transform.LocalScale = new Vector3(0.5f);
        villager.FRotation = 90f;
        villager.SetVisible(false);
        // RunUntil keeps stepping the host until the callback has fired; the ten seconds only
        // bound a load that never finishes.
        Assert.True(m_Content.Host.RunUntil(() => loaded, TimeSpan.FromSeconds(10)));
        var model = villager.Actor3D!;
        Assert.Equal("hero", model.Name);
        // The placeholder's destruction is checked one step after the callback, not at the moment
        // of the swap.
        m_Content.Host.Step();
        Assert.True(placeholder.IsDestroyed);
        // The model takes over the placeholder's current scale of 0.5 instead of starting at the
        // row's 2, so a fade in progress would not jump.
        Assert.Equal(new Vector3(0.5f), model.Transform.LocalScale);
        // The model is turned 45 degrees back from the facing: 90 - 45 = 45.
        Assert.Equal(45f, model.Transform.LocalEulerAngles.Y, 3);
        Assert.All(model.GetComponentsInChildren(typeof(MeshRenderer), true), r => Assert.False(((Renderer)r).Enabled));
        Assert.False(model.GetComponentInChildren<SphereShape>(true)!.Enabled);
    }

    [Fact]
    public void AVillagerRemovedBeforeItsModelArrivesGetsNone()
    {
        var villager = Villager(async: true);
        ActorMgr.Instance.Remove(villager.InstanceID);
        // The log line marks the moment the late model was turned away. Waiting for it proves that
        // the load finished after the removal; checking Actor3D straight away would prove nothing.
        Assert.True(m_Content.Host.RunUntil(() => m_Content.Content.Log.Texts("info").Contains("[Actor3DEntity] Actor was removed: "), TimeSpan.FromSeconds(10)));
        Assert.Null(villager.Actor3D);
        Assert.Empty(m_Content.Errors);
    }

    [Fact]
    public void RootMotionMovesAStandingVillagerAndOnlyLiftsAWalkingOne()
    {
        // A walker model whose "Idle" keys its root 1 unit along x per second and 0.5 up.
        var template = new SceneObject("walker");
        var part = new SceneObject("Body");
        part.Transform.SetParent(template.Transform, false);
        part.AddComponent<MeshRenderer>();
        var clip = new AnimationClip("Idle") { Wrap = ClipWrap.Loop };
        clip.SetCurve("", ClipProperty.PositionX, Curve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("", ClipProperty.PositionY, Curve.Linear(0f, 0f, 1f, 0.5f));
        var controller = new AnimatorController("walker");
        controller.AddLayer("Base").AddState("Idle", clip);
        var animator = template.AddComponent<StateAnimator>();
        animator.Controller = controller;
        animator.ApplyRootMotion = true;
        // Registering the template before the villager is created makes the pool for row 7's model
        // path hand out this animated walker instead of the sample hero.
        PoolManager.Instance.CreateTemplatePool("npc/hero", template);

        var villager = Villager();
        Assert.NotNull(villager.GetComponent<AnimatorComponent>());
        var motion = villager.Actor3D!.GetComponent<StateAnimator>()!;
        motion.Update(0.5f);
        // Half a second of the clip moves its root 0.5 along x. Only the distance is checked,
        // against 0.1 squared, so the test does not depend on the direction the facing gives the
        // motion.
        Assert.True(villager.Position.LengthSquared() > 0.01f, $"{villager.Position} {motion.DeltaPosition} {motion.ApplyRootMotion}");
        var standing = villager.Position;
        // The target is far away and the actor gets no update afterwards, so a change in Position
        // could come only from root motion.
        villager.MoveTo(new Vector2(-50, 0), null);
        var lifted = villager.Actor3D.Transform.LocalPosition.Y;
        villager.Actor3D.GetComponent<StateAnimator>()!.Update(0.25f);
        Assert.Equal(standing, villager.Position);
        Assert.NotEqual(lifted, villager.Actor3D.Transform.LocalPosition.Y);
        // The sideways part of the motion is dropped while walking and must not end up in the
        // model's local position either, or the model would drift from its root.
        Assert.Equal(0f, villager.Actor3D.Transform.LocalPosition.X);
    }
}
