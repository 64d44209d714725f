/*
 * Drives EngineUtil's sequence playback, coroutine loops, animator helpers, raycasts and
 * coordinate conversions inside a headless UI scene. A test builds its objects, calls EngineUtil
 * and lets time pass through m_Host.Step; at a quarter second a frame, a one-second sequence needs
 * four steps. Popup and World build the fixtures, while F, V, ToV and Pair turn results into text
 * so that one theory can compare numbers, vectors and tuples alike. Tweens and
 * EngineUtil.sequences are static and outlive a test, so Dispose empties both and the class runs
 * in the "Statics" collection.
 */
using System.Globalization;
using System.Numerics;
using Orvex.Client.Tests.Framework;
using Orvex.Client.Tests.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Tilemaps;
using Platform.Tweening;
using Platform.UI;
using static TweenSequenceElement;

namespace Orvex.Client.Tests.Host;

/// <summary>Sequences played per object, routines, playback and coordinate conversions, on a 720 x 1280 canvas in frames of a quarter second.</summary>
[Collection("Statics")]
public sealed class EngineUtilAnimationTests : UIScene
{
    public EngineUtilAnimationTests() : base(0.25f) { }

    /// <summary>
    /// Running tweens are killed before the dictionary is cleared and before the base class tears
    /// down the scene. An entry left behind would upset the Single and Empty checks on
    /// EngineUtil.sequences in a later test.
    /// </summary>
    public override void Dispose()
    {
        Tweens.KillAll();
        EngineUtil.sequences.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Rounds to at most two decimals and drops trailing zeros, so -2.8125 reads "-2.81" and 5.0
    /// reads "5". The invariant culture keeps the decimal point a dot on machines with other
    /// settings.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => $"{F(v.X)} {F(v.Y)} {F(v.Z)}";

    private static string V(Vector2 v) => $"{F(v.X)} {F(v.Y)}";

    /// <summary>A popup whose sequence moves it along x to 1 over <paramref name="duration"/> seconds.</summary>
    private static TweenSequence Popup(string name = "Popup", float duration = 1f)
    {
        // The component sits on the same object it moves. A test can therefore pass the object,
        // its transform or the returned sequence, and read progress from LocalPosition.X.
        var component = new SceneObject(name).AddComponent<TweenSequence>();
        component.elements = [new TweenSequenceElement
        {
            isValid = true,
            targetObject = component.SceneObject,
            animationType = AnimationType.LocalMove,
            endValueV3 = Vector3.UnitX,
            easeType = Ease.Linear,
            duration = duration,
        }];
        return component;
    }

    [Fact]
    public void PlayingOncePerObjectKillsTheRunningSequenceAndKeepsOnlyTheNewOne()
    {
        var popup = Popup();
        var authoredKills = 0;
        popup.onKill.AddListener(_ => authoredKills++);
        var kills = new List<object?>();
        var first = EngineUtil.PlaySequenceOnce(popup.SceneObject, a => kills.Add(a), "first")!;
        // One frame covers a quarter of the one-second sequence, so the first is still running
        // when the next call replaces it.
        m_Host.Step();
        var second = EngineUtil.PlaySequenceOnce(popup.SceneObject, a => kills.Add(a), "second")!;
        Assert.False(first.IsActive);
        Assert.Equal(["first"], kills);
        // Killing the first sequence removes its own entry under the same key; the second must be
        // recorded after that, or the dictionary would end up empty here.
        Assert.Same(second, Assert.Single(EngineUtil.sequences).Value);
        // The object as passed is the key: its transform is another key.
        EngineUtil.StopSequence(popup.Transform);
        Assert.True(second.IsActive);

        // Five frames make 1.25 seconds, enough for the second sequence to run out by itself. Its
        // natural end goes through the same kill callback and removes the entry, with no call to
        // StopSequence.
        m_Host.Step(5);
        Assert.Equal(["first", "second"], kills);
        Assert.Empty(EngineUtil.sequences);
        Assert.Equal(0, authoredKills); // replaced on every sequence played once
        Assert.Null(EngineUtil.PlaySequenceOnce(new SceneObject("plain")));
        Assert.Null(EngineUtil.PlaySequenceOnce(null));
    }

    [Fact]
    public void AnOnKillErrorIsLoggedAndTheEntryIsGoneAlready()
    {
        using var _ = RecordingLogger.Install(out var log);
        var popup = Popup();
        // The callback checks the dictionary before it throws. Were the entry still there, the
        // failed assertion would be logged in place of "boom", and the Contains check below would
        // catch it. The exception must also stay inside StopSequence, or the test would end at
        // that call.
        EngineUtil.PlaySequenceOnce(popup.SceneObject, _ =>
        {
            Assert.Empty(EngineUtil.sequences);
            throw new InvalidOperationException("boom");
        }, null);
        EngineUtil.StopSequence(popup.SceneObject);
        var line = Assert.Single(log.Texts("error"), l => l.StartsWith("PlaySequenceOnce onKill is Error On [", StringComparison.Ordinal));
        Assert.Contains("boom", line);
        Assert.Contains("Popup", line);
        Assert.Empty(EngineUtil.sequences);
    }

    [Fact]
    public void PlayingWithAutoDestroyDestroysTheObjectOnceKilled()
    {
        var popup = Popup(duration: 0.5f);
        var sequence = EngineUtil.PlaySequence(popup.Transform, true)!;
        // Two frames are exactly the half second of the sequence. The object's destruction is
        // checked one frame later, because a destroyed object can live on until its frame ends.
        m_Host.Step(2);
        Assert.False(sequence.IsActive);
        m_Host.Step();
        Assert.False(PlatformObject.Exists(popup.SceneObject));

        // Control case: the same length and the same three frames, but without the auto-destroy
        // argument, so the object has to survive its sequence.
        var kept = Popup("Kept", 0.5f);
        EngineUtil.PlaySequence(kept.SceneObject);
        m_Host.Step(3);
        Assert.True(PlatformObject.Exists(kept.SceneObject));
        Assert.Null(EngineUtil.PlaySequence(new SceneObject("plain"), true));
    }

    [Fact]
    public void KillSequenceCompletesSequencesAndIgnoresEverythingElse()
    {
        var popup = Popup();
        var sequence = EngineUtil.PlaySequence(popup.SceneObject)!;
        m_Host.Step();
        // KillSequence takes any object but acts on a sequence alone: a number and the object that
        // owns the sequence both leave it running.
        EngineUtil.KillSequence(5);
        EngineUtil.KillSequence(popup.SceneObject);
        EngineUtil.StopSequence(popup.SceneObject); // nothing recorded for it
        Assert.True(sequence.IsActive);
        EngineUtil.KillSequence(sequence);
        Assert.False(sequence.IsActive);
        // Only a quarter of the move had played when the sequence was killed. Standing at x = 1
        // shows that the kill jumps to the end value instead of stopping midway.
        Assert.Equal(Vector3.UnitX, popup.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void LoopRoutinesRunWhileTheirConditionHoldsStartingAtOnce(int rounds, int expected)
    {
        int asked = 0, looped = 0;
        // The post-increment counts each question, including the last one that answers no. With 3
        // rounds the condition sees 0, 1, 2 and then 3, so it is asked four times for three loops;
        // with 0 rounds it is asked once and nothing loops.
        var routine = EngineUtil.StartCoroutineLoop(() => asked++ < rounds, () => looped++);
        Assert.Equal(Math.Min(1, rounds), looped); // the first step ran at once
        m_Host.Step(5);
        Assert.Equal(expected, looped);
        Assert.Equal(rounds + 1, asked);
        // Stepped by hand, without the host: each round yields null, and the enumerator can't be
        // rewound.
        var loop = EngineUtil.CoroutineLoop(() => true, () => { });
        Assert.True(loop.MoveNext());
        Assert.Null(loop.Current);
        Assert.Throws<NotSupportedException>(loop.Reset);
        _ = routine;
    }

    [Fact]
    public void StatesPlayFromTheirStartAndClipLengthsAreFoundByName()
    {
        var root = new SceneObject("Actor");
        var child = new SceneObject("Model");
        child.Transform.SetParent(root.Transform, false);
        // The animator's object is inactive while lengths are looked up, so the search from the
        // root has to include inactive children. An unknown clip or an object without an animator
        // gives 0, not an error.
        child.SetActive(false);
        var animator = child.AddComponent<StateAnimator>();
        animator.Controller = AnimatorController.FromStates("c", [("idle", 1.5f, true), ("wave", 0.75f, false)]);
        Assert.Equal(0.75f, EngineUtil.GetAnimationClipLength(root, "wave"));
        Assert.Equal(0f, EngineUtil.GetAnimationClipLength(root, "jump"));
        Assert.Equal(0f, EngineUtil.GetAnimationClipLength(new SceneObject("none"), "idle"));
        Assert.Equal(0f, EngineUtil.GetSkeletalAnimationDuration(root, "idle"));
        child.SetActive(true);
        EngineUtil.PlaySimpleAnimator(root, "wave");
        // No frame passes between the call and this check, so the state has to change during
        // PlaySimpleAnimator itself. The object was activated first for that reason.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("wave"));
        EngineUtil.PlaySimpleAnimator(null, "wave");
    }

    [Fact]
    public void EventSystemRaycastAllGivesEveryHitTopmostFirstInANewList()
    {
        // Both images are centred, 200 and 100 units wide, so the centre hits both and (5, 5) hits
        // neither. The one created later lies on top and must come first.
        var below = UIFactory.Image("Below", Root, Vector2.Zero, new Vector2(200, 200), Color.White);
        var above = UIFactory.Image("Above", Root, Vector2.Zero, new Vector2(100, 100), Color.White);
        var hits = EngineUtil.EventSystemRaycastAll(Centre);
        Assert.Equal(["Above", "Below"], hits.Select(h => h.Target!.Name));
        // A fresh list per call lets a caller keep its hits while another raycast runs.
        Assert.NotSame(hits, EngineUtil.EventSystemRaycastAll(Centre));
        Assert.Empty(EngineUtil.EventSystemRaycastAll(new Vector2(5, 5)));
        _ = (below, above);
    }

    /// <summary>A camera at z -10 looking along +z, orthographic with half-height 5, over the 720 x 1280 screen; a grid of 2 x 1 cells at (10, 0).</summary>
    private static (Camera, CellGrid) World()
    {
        // Ten world units fill 1280 pixels, so one unit is 128 pixels and half the width is 360 /
        // 128 = 2.8125 units. The screen rows of the conversion theory rest on these numbers.
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var grid = new SceneObject("Grid").AddComponent<CellGrid>();
        grid.CellSize = new Vector3(2, 1, 0);
        grid.Transform.Position = new Vector3(10, 0, 0);
        return (cam, grid);
    }

    /// <summary>
    /// Cell rows subtract the grid's x of 10, then divide by the cell width of 2. World (9, 3.5)
    /// becomes -0.5 and 3.5, which round down to cell (-1, 3); local (3.9, -0.1) becomes 1.95 and
    /// -0.1, so (1, -1). Truncating toward zero would give 0 for both negatives. The interpolated
    /// form keeps the fraction: (12.5 - 10) / 2 = 1.25.
    /// </summary>
    [Theory]
    [InlineData("WorldToScreen origin", "360 640")]
    [InlineData("WorldToScreen object", "488 640")]
    [InlineData("ScreenToWorld at depth", "0 5 0")]
    [InlineData("ScreenToWorldV2", "-2.81 0")]
    [InlineData("Distance 3D-2D", "5")]
    [InlineData("CellToWorld", "16 2 0")]
    [InlineData("CellToWorld fractional", "11 0.5 0")]
    [InlineData("WorldToCell", "-1 3 0")]
    [InlineData("WorldToCellInterpolated", "1.25 -0.5 0")]
    [InlineData("ScreenToCell", "-5 0 0")]
    [InlineData("CellToScreen", "360 640")]
    [InlineData("LocalToCell", "1 -1 0")]
    [InlineData("LocalToWorld", "11 1 0")]
    [InlineData("Rectangle local point", "True 10 -20")]
    [InlineData("Rectangle local point ignores its scale", "True 10 -20")]
    [InlineData("Rectangle local point of an object", "True -100 0")]
    [InlineData("Rectangle holds the point", "True False")]
    public void ConversionsBetweenWorldScreenRectanglesAndCells(string name, string expected)
    {
        var (cam, grid) = World();
        // The rectangle reaches from 50 to 150 right of the centre. A point at +140 is therefore
        // inside and the centre itself outside, while +110 lies 10 from the rectangle's middle.
        var rect = UIFactory.Rect("Rect", Root, new Vector2(100, 0), new Vector2(100, 100));
        var text = name switch
        {
            "WorldToScreen origin" => V(EngineUtil.WorldToScreen(cam, Vector3.Zero)),
            "WorldToScreen object" => V(EngineUtil.WorldToScreen(cam, new SceneObject("x") { Transform = { Position = new Vector3(1, 0, 0) } })),
            "ScreenToWorld at depth" => V(EngineUtil.ScreenToWorld(cam, new Vector2(360, 1280), 10f)),
            "ScreenToWorldV2" => V(EngineUtil.ScreenToWorldV2(cam, new Vector2(0, 640))),
            "Distance 3D-2D" => F(EngineUtil.Distance(new Vector3(0, 0, 3), new Vector2(0, 4))),
            "CellToWorld" => V(EngineUtil.CellToWorld(grid, new Vector3Int(3, 2, 0))),
            "CellToWorld fractional" => V(EngineUtil.CellToWorld(grid, new Vector3(0.5f, 0.5f, 0))),
            "WorldToCell" => V(ToV(EngineUtil.WorldToCell(grid, new Vector3(9, 3.5f, 0)))),
            "WorldToCellInterpolated" => V(EngineUtil.WorldToCellInterpolated(grid, new Vector3(12.5f, -0.5f, 0))),
            "ScreenToCell" => V(ToV(EngineUtil.ScreenToCell(grid, cam, new Vector2(360, 640)))),
            "CellToScreen" => V(EngineUtil.CellToScreen(grid, cam, new Vector3(-5, 0, 0))),
            "LocalToCell" => V(EngineUtil.LocalToCell(grid, new Vector3(3.9f, -0.1f, 0))),
            "LocalToWorld" => V(EngineUtil.LocalToWorld(grid, new Vector3(1, 1, 0))),
            "Rectangle local point" => Pair(EngineUtil.ScreenPointToLocalPointInRectangle(rect, Centre + new Vector2(110, -20), null)),
            "Rectangle local point ignores its scale" => Scaled(rect),
            "Rectangle local point of an object" => Pair(EngineUtil.ObjectToLocalPointInRectangle(rect, m_Canvas, null)),
            "Rectangle holds the point" => $"{EngineUtil.UIRectContainsPoint(rect, Centre + new Vector2(140, 0), null)} {EngineUtil.RectangleContainsScreenPoint(rect, Centre)}",
            _ => throw new ArgumentException(name),
        };
        Assert.Equal(expected, text);
    }

    private static Vector3 ToV(Vector3Int c) => new(c.X, c.Y, c.Z);

    private static string Pair((bool Hit, Vector2 Point) p) => $"{p.Hit} {V(p.Point)}";

    /// <summary>
    /// If scale counted, a factor of 4 would shrink the answer to (2.5, -5); the row expects (10,
    /// -20) still. It also goes through the Vector3 overload, whose z of 99 must not matter.
    /// </summary>
    private static string Scaled(UIRect rect)
    {
        rect.LocalScale = new Vector3(4, 4, 1);
        return Pair(EngineUtil.ScreenPointToLocalPointInRectangle(rect, new Vector3(Centre + new Vector2(110, -20), 99f), null));
    }

    [Fact]
    public void ARayThatMissesTheRectanglesPlaneGivesFalseAndZero()
    {
        var (cam, _) = World();
        cam.Orthographic = false;
        var rect = UIFactory.Rect("Edge", Root, Vector2.Zero, new Vector2(100, 100));
        // A quarter turn about y puts the view axis within the rectangle's plane. The ray through
        // the screen centre runs parallel to that plane and has no single crossing point, though
        // the rectangle stands in front of the camera.
        rect.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // edge-on to the view
        rect.Position = new Vector3(0, 0, 20);
        Assert.False(EngineUtil.ScreenPointToLocalPointInRectangle(rect, new Vector2(360, 640), cam, out var local));
        Assert.Equal(Vector2.Zero, local);
        // A null rectangle gives the same false and zero as a missed ray, so callers need one
        // check for both.
        Assert.Equal((false, Vector2.Zero), EngineUtil.WorldToLocalPointInRectangle(null, Vector3.One, cam));
    }
}
