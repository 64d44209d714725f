/*
 * Drives state animators and clip players through a headless host at 0.1 s a frame and checks when
 * the end callback comes and what is left switched on. Each test plays a state or clip, steps the
 * host short of its length, then well past it, so an early or a second callback would show. The
 * later tests reach the same animators by text, through name and state pairs, and through a
 * template whose copies must each hold their own references.
 */
using GameLogic.Utility;
using Platform;
using Platform.Animation;

namespace Orvex.Client.Tests.World.Views;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests never overlap with
/// others marked "Statics".
/// </summary>
[Collection("Statics")]
public sealed class AnimationComponentTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, Step(3) is 0.3 s of play.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.1f);

    public void Dispose() => m_Host.Dispose();

    /// <summary>An animator with a looping "Loop" and a one-shot "Once" of 0.5 s, and a "default" state.</summary>
    private static StateAnimator Animator()
    {
        var obj = new SceneObject("animated");
        var animator = obj.AddComponent<StateAnimator>();
        // Each entry is the state's name, its length in seconds and whether it loops.
        animator.Controller = AnimatorController.FromStates("c", [("default", 1f, true), ("Loop", 0.5f, true), ("Once", 0.5f, false)]);
        return animator;
    }

    [Theory]
    [InlineData("Loop", true)]
    [InlineData("Once", false)]
    public void AnAnimatorStateCallsBackOnceAtItsEndAndFallsBackToDefault(string state, bool enabledAfter)
    {
        var animator = Animator();
        var calls = new List<object?>();
        // The callback stores the player's mArgs, so the list shows both how often it ran and that
        // "token" reached it.
        var player = ActiveAnimator.PlayAnimator(animator, state, 0f, p => calls.Add(p.mArgs), "token")!;
        Assert.True(player.isPlaying);
        m_Host.Step(3);
        Assert.Empty(calls);
        // Thirteen frames make 1.3 s, over twice the 0.5 s length, so a loop that called back on
        // each round would be caught.
        m_Host.Step(10);
        Assert.Equal(["token"], calls);
        Assert.Equal("default", animator.GetCurrentStateInfo(0).Name);
        // The looping state leaves the animator running in "default", while the one-shot switches
        // it off.
        Assert.Equal(enabledAfter, animator.Enabled);
        Assert.False(player.Enabled);
    }

    [Fact]
    public void AnAnimatorWithoutTheClipIsSwitchedOffAndNeverCallsBack()
    {
        var animator = Animator();
        int calls = 0;
        // A player comes back even though the controller has no such state; only a null animator
        // gives null.
        var player = ActiveAnimator.PlayAnimator(animator, "Nowhere", 0f, _ => calls++, null)!;
        m_Host.Step(20);
        Assert.Equal((0, false, false), (calls, player.Enabled, animator.Enabled));
        Assert.Null(ActiveAnimator.PlayAnimator(null, "Loop", 0f, null, null));
        // A second call on the same animator reuses its player and replaces the arguments, hence
        // "kept" below.
        Assert.Same(player, EngineUtil.PlayAnimator(animator.SceneObject, "Nowhere", 0f, null, "kept"));
        Assert.Equal("kept", player.mArgs);
        Assert.Null(EngineUtil.PlayAnimator(new SceneObject("bare"), "Loop", 0f, null, null));
    }

    [Fact]
    public void AClipPlayerClipCallsBackOnceWhenItHasPlayedThrough()
    {
        var obj = new SceneObject("legacy");
        var clips = obj.AddComponent<ClipPlayer>();
        // A length of 0.35 s ends between frames: unfinished after three (0.3 s), over after four
        // (0.4 s).
        clips.AddClip(new AnimationClip("wave") { Length = 0.35f });
        int calls = 0;
        var player = ActiveAnimation.PlayAnimation(clips, "wave", _ => calls++)!;
        Assert.True(player.isPlaying);
        m_Host.Step(3);
        Assert.Equal(0, calls);
        m_Host.Step(5);
        Assert.Equal(1, calls);
        Assert.False(player.Enabled);
        Assert.Null(ActiveAnimation.PlayAnimation(null, "wave", null));

        // The engine utility plays through the same player from the object, and gives null without an animation.
        Assert.Same(player, EngineUtil.PlayAnimation(obj, "wave", null));
        Assert.Null(EngineUtil.PlayAnimation(new SceneObject("bare"), "wave", null));
    }

    /// <summary>
    /// The text must be one name, one colon and one state, with spaces around the state ignored. A
    /// second colon, a missing colon or an unknown name leaves the animator in "default".
    /// </summary>
    [Theory]
    [InlineData("hero: Loop ", "Loop")]
    [InlineData("hero:Once", "Once")]
    [InlineData("hero:Loop:Once", "default")]
    [InlineData("heroLoop", "default")]
    [InlineData("villain:Loop", "default")]
    public void ANamedAnimatorPlaysTheStateAfterTheColon(string args, string expected)
    {
        var animator = Animator();
        var play = new SceneObject("trigger").AddComponent<AnimatorPlay>();
        play.animators = [new AnimatorPlay.AnimatorObject { name = "hero", animator = animator }];
        animator.Update(0f);
        play.CallAnimation(args);
        Assert.Equal(expected, animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void ATemplateNamesTheAnimatorsOfItsTrigger()
    {
        PresentationTypes.Register();
        var w = new Platform.Assets.BundleWriter("props.bundle");
        // The "ref": 2 in the trigger's entry points at the child with "id": 2, whose
        // StateAnimator becomes the entry's animator.
        w.Add(new Platform.Assets.BundleAssetInfo { Name = "assets/props/door.prefab", Kind = Platform.Assets.AssetKinds.Template, File = "assets/props/door.prefab" }, System.Text.Encoding.UTF8.GetBytes("""
            { "name": "door", "components": [ { "type": "AnimatorPlay", "fields": { "animators": [ { "name": "hinge", "animator": { "ref": 2 } } ] } } ],
              "children": [ { "name": "Hinge", "id": 2, "components": [ { "type": "StateAnimator" } ] } ] }
            """));
        var bundle = Platform.Assets.Bundle.LoadFromMemory(w.ToArray())!;
        var door = PlatformObject.Instantiate(bundle.LoadAsset<SceneObject>("door")!);
        var play = door.GetComponent<AnimatorPlay>()!;
        // The copy's entry is its own and names the copy's animator, not the template's.
        Assert.Same(door.Transform.Find("Hinge")!.SceneObject.GetComponent<StateAnimator>(), play.animators[0].animator);
        var again = PlatformObject.Instantiate(bundle.LoadAsset<SceneObject>("door")!).GetComponent<AnimatorPlay>()!;
        // Two copies must not share an entry, or changing one door's list would change the
        // other's.
        Assert.NotSame(play.animators[0], again.animators[0]);
        bundle.Unload(true);
    }
}
