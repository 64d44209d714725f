using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Skeletal;

namespace Orvex.Platform.Tests.Skeletal;

public sealed class SkeletonTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);

    public void Dispose() => m_Host.Dispose();

    private static SkeletonAtlas Atlas() => SkeletonAtlas.Parse(
        """{ "pages": [ { "image": "a.png", "regions": { "box": { "x": 0, "y": 0, "width": 8, "height": 8 } } } ] }""",
        _ => new Texture2D(16, 16));

    /// <summary>
    /// A chain: root at the origin, arm 10 along x turned 90 degrees, hand 5 along the arm. "turn" turns
    /// the root from 0 to 90 degrees in 1 s; "lift" moves the hand 4 up and shrinks it in 1 s, looping,
    /// with an event at 0.5 s.
    /// </summary>
    private const string c_Chain = """
        { "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root", "x": 10, "rotation": 90 },
            { "name": "hand", "parent": "arm", "x": 5 } ],
          "slots": [ { "name": "hand", "bone": "hand", "attachment": "box" }, { "name": "hit", "bone": "arm", "attachment": "area" } ],
          "attachments": { "hand": { "box": { "width": 2, "height": 2 } },
                           "hit": { "area": { "type": "boundingbox", "vertices": [ 0, 0, 4, 0, 4, 4, 0, 4 ] } } },
          "events": { "tick": { "int": 7 } },
          "animations": {
            "turn": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } },
            "lift": { "bones": { "hand": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 0, "y": 4 } ],
                                           "scale": [ { "time": 0, "x": 1, "y": 1, "curve": "stepped" }, { "time": 1, "x": 0.5, "y": 0.5 } ] } },
                      "events": [ { "time": 0.5, "name": "tick" } ] } } }
        """;

    private static SkeletonData Chain() => SkeletonJson.Parse(c_Chain, [Atlas()]);

    private static void Near(float x, float y, Bone bone)
    {
        Assert.Equal(x, bone.WorldX, 3);
        Assert.Equal(y, bone.WorldY, 3);
    }

    [Fact]
    public void APosedSkeletonHasTheHandComputedBonePositions()
    {
        var skeleton = new Skeleton(Chain());
        var arm = skeleton.FindBone("arm")!;
        var hand = skeleton.FindBone("hand")!;
        Near(10, 0, arm);
        Near(10, 5, hand); // 5 along the arm, which points up
        var turn = skeleton.Data.FindClip("turn")!;

        turn.Apply(skeleton, 0.5f, false);
        skeleton.UpdateWorldTransform();
        float r = MathF.Sqrt(0.5f);
        Near(10 * r, 10 * r, arm); // root at 45 degrees
        Near(10 * r - 5 * r, 10 * r + 5 * r, hand); // the arm's world angle is 135 degrees
        Assert.Equal(135f, arm.WorldRotationX, 3);

        turn.Apply(skeleton, 1f, false);
        skeleton.X = 1f; // the skeleton's own placement moves everything
        skeleton.UpdateWorldTransform();
        Near(1, 10, arm);
        Near(1 - 5, 10, hand);

        // Translate keys add to the set-up pose, in the parent's space; stepped scale holds until the next key.
        skeleton.X = 0f;
        skeleton.SetToSetupPose();
        skeleton.Data.FindClip("lift")!.Apply(skeleton, 0.5f, true);
        skeleton.UpdateWorldTransform();
        Near(10 - 2, 5, hand); // 2 along the arm's y axis, which points to -x
        Assert.Equal(1f, hand.ScaleX);
    }

    [Fact]
    public void TracksMixQueueAndFireEventsOncePerLoop()
    {
        var data = Chain();
        var mixes = new SkeletonMixTable();
        mixes.SetMix("lift", "turn", 0.5f);
        var playback = new SkeletonPlayback(data, mixes);
        var skeleton = new Skeleton(data);
        var heard = new List<string>();
        playback.Event = (t, e) => heard.Add($"{t.Name}:{e.Name}:{e.Int}");
        playback.Complete = t => heard.Add($"{t.Name}:complete");
        playback.Start = t => heard.Add($"{t.Name}:start");
        playback.End = t => heard.Add($"{t.Name}:end");

        playback.SetAnimation(0, "lift", loop: true);
        for (int i = 0; i < 13; i++) playback.Update(0.25f); // 3.25 s: three loops done
        Assert.Equal(["lift:start", "lift:tick:7", "lift:complete", "lift:tick:7", "lift:complete", "lift:tick:7", "lift:complete"], heard);

        // Mixing: after a quarter of the blend from lift (at 3.25 s: y 1) the root has a quarter of turn's 0.25 s.
        heard.Clear();
        var turn = playback.SetAnimation(0, "turn", false)!;
        Assert.Same(playback.GetCurrent(0)!.MixingFrom!.Clip, data.FindClip("lift"));
        playback.Update(0.125f);
        playback.Apply(skeleton);
        float expected = 0.25f * (0.125f * 90f);
        Assert.Equal(expected, skeleton.RootBone!.Rotation, 3);
        playback.Update(0.5f);
        Assert.Null(turn.MixingFrom);
        Assert.Equal(["turn:start", "lift:tick:7", "lift:end"], heard); // lift's events go on while it blends out

        // A queued animation starts when the one before it ends its play.
        heard.Clear();
        playback.AddAnimation(0, "lift", false);
        playback.Update(0.5f); // turn reaches 1.125 s: lift began 0.125 s ago
        Assert.Equal("lift", playback.GetCurrent(0)!.Name);
        Assert.Equal(0.125f, playback.GetCurrent(0)!.TrackTime, 4);
        Assert.Equal(["turn:complete", "turn:end", "lift:start"], heard); // no blend: one ends, the next starts
    }

    [Fact]
    public void HigherTracksPoseOverLowerOnesAndEmptyEntriesBlendBack()
    {
        var data = Chain();
        var playback = new SkeletonPlayback(data);
        var skeleton = new Skeleton(data);
        playback.SetAnimation(0, "turn", false);
        playback.SetAnimation(1, "lift", true);
        playback.Update(0.5f);
        playback.Apply(skeleton);
        Assert.Equal(45f, skeleton.RootBone!.Rotation, 3);
        Assert.Equal(2f, skeleton.FindBone("hand")!.Y - data.FindBone("hand")!.Y, 3); // track 1 adds half of lift's 4

        playback.SetEmptyAnimation(0, 1f);
        playback.Update(0.5f);
        playback.Apply(skeleton);
        Assert.Equal(45f, skeleton.RootBone.Rotation, 3); // turn has reached 90 by now; half-way back to the set-up pose
        playback.ClearTracks();
        playback.Apply(skeleton);
        Assert.Equal(0f, skeleton.RootBone.Rotation);
    }

    [Fact]
    public void TheSampleTreeReadsAndItsViewsPlayIt()
    {
        var asset = SkeletonDataAsset.Load(SampleContent.TreeJson);
        var data = asset.GetSkeletonData()!;
        Assert.Equal(["idle", "shake"], data.Clips.Select(c => c.Name));
        Assert.True(data.Bones.Count >= 4);
        Assert.NotNull(data.FindSlot("root_bounding"));
        Assert.Equal(0.6f, data.FindClip("shake")!.Duration, 4);

        var obj = new SceneObject("tree");
        var view = obj.AddComponent<SkeletonView>();
        view.DataAsset = asset;
        view.AnimationName = "idle";
        var follower = obj.AddComponent<BoundingBoxFollower>();
        follower.SlotName = "root_bounding";
        m_Host.Step(2);
        var trunk = view.Skeleton!.FindBone("trunk")!;
        Assert.Equal(3f, trunk.Rotation, 2); // at 0.5 s the sway is at its peak
        Assert.Equal(4, follower.WorldPolygon.Count);
        Assert.True(follower.Contains(new Vector2(0, 0.5f)));
        Assert.False(follower.Contains(new Vector2(2, 0.5f)));

        view.AnimationName = "shake";
        m_Host.Step(1);
        Assert.Equal("shake", view.AnimationName);
    }

    [Fact]
    public void TheStateDrivenViewFollowsItsAnimator()
    {
        var asset = SkeletonDataAsset.Load(SampleContent.TreeJson);
        var data = asset.GetSkeletonData()!;
        var obj = new SceneObject("tree");
        var animator = obj.AddComponent<StateAnimator>();
        animator.Controller = AnimatorController.FromStates("tree", data.Clips.Select(c => (c.Name, c.Duration, c.Name == "idle")));
        var view = obj.AddComponent<SkeletonStateView>();
        view.DataAsset = asset;
        var events = new List<string>();
        view.Event = (_, e) => events.Add(e.Name);

        m_Host.Step(2);
        Assert.Equal(3f, view.Skeleton!.FindBone("trunk")!.Rotation, 2);
        Assert.True(view.PlayState("shake"));
        Assert.Equal(0f, view.Skeleton.FindBone("trunk")!.Rotation, 3); // shown at once, from its start
        m_Host.Step(1);
        var expected = new Skeleton(data);
        data.FindClip("shake")!.Apply(expected, 0.25f, false);
        Assert.Equal(expected.FindBone("trunk")!.Rotation, view.Skeleton.FindBone("trunk")!.Rotation, 3);
        Assert.Contains("hit", events);
        Assert.False(view.PlayState("missing"));
    }

    [Fact]
    public void ItDrawsItsRegionsInSlotOrderSortedLikeAnyRenderer()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0.7f, -10);
        var asset = SkeletonDataAsset.Load(SampleContent.TreeJson);
        var view = new SceneObject("tree").AddComponent<SkeletonView>();
        view.DataAsset = asset;
        view.SortingOrder = 5;
        var spriteTexture = new Texture2D(4, 4);
        var front = new SceneObject("front").AddComponent<SpriteRenderer>();
        front.Sprite = Sprite.Create(spriteTexture);
        front.SortingOrder = 6;
        var back = new SceneObject("back").AddComponent<SpriteRenderer>();
        back.Sprite = Sprite.Create(spriteTexture);
        back.SortingOrder = 4;
        view.Color = new Color(1, 1, 1, 0.5f);
        m_Host.Step();

        var quads = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Quad).ToList();
        // back sprite, then shadow, trunk, two leaves and the crown, then the front sprite.
        Assert.Equal(7, quads.Count);
        int page = quads[1].Handle;
        Assert.All(quads.Skip(1).Take(5), q => Assert.Equal(page, q.Handle));
        Assert.NotEqual(page, quads[0].Handle);
        Assert.All(quads.Skip(1).Take(5), q => Assert.Equal(0.5f, q.Color.A, 3));
        // The crown is above the trunk on screen (y grows downwards there).
        Assert.True(quads[5].Area.Center.Y < quads[2].Area.Center.Y);

        // A replacement material for the page draws instead of the atlas material.
        var tinted = new Material(Shader.Find("Sprites/Additive")) { Color = new Color(1, 0, 0) };
        view.CustomMaterialOverride[asset.Atlases[0].Pages[0].Material] = tinted;
        m_Host.Step();
        var again = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Quad).ToList();
        Assert.Equal(BlendMode.Additive, again[2].Blend);
        Assert.Equal(0f, again[2].Color.G);
    }
}
