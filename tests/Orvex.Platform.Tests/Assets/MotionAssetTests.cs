/*
 * Checks animated content end to end: a skeleton with its atlas, an animator controller with
 * authored behaviours, and a template that combines them. Props packs the sample files into one
 * in-memory bundle, and most tests load from it, instantiate copies and step the host to let time
 * pass. Others call AnimatorControllerReader.Parse directly with malformed or damaged JSON.
 * Content names its types as text, so the constructor registers them before anything is loaded.
 */
using System.Text;
using Platform;
using Platform.Animation;
using Platform.Assets;
using Platform.Rendering;
using Platform.Skeletal;

namespace Orvex.Platform.Tests.Assets;

/// <summary>A state behaviour with authored fields, for controllers read from bundles.</summary>
public sealed class AuthoredBehaviour : StateBehaviour
{
    /// <summary>
    /// Set from the fields object of a behaviour by this exact name, private or not. The
    /// initializer holds when content leaves the field out, so a test that expects 0.25 shows the
    /// authored value arrived.
    /// </summary>
    private float m_TriggerTime = 0.5f;
    private string m_Sound = "";
    /// <summary>
    /// Authored as an asset reference, which the load resolves to the text asset in the same
    /// bundle.
    /// </summary>
    public TextAsset? m_Notes;

    public float TriggerTime => m_TriggerTime;
    public string Sound => m_Sound;
}

/// <summary>Skeletons and animator controllers as bundle assets, and how their copies stay apart.</summary>
public sealed class MotionAssetTests : IDisposable
{
    /// <summary>
    /// Each step advances 0.25 seconds; the track times expected below rest on this.
    /// </summary>
    private readonly HeadlessHost m_Host = new(0.25f);

    public MotionAssetTests()
    {
        // Registration repeats for each test, as xUnit constructs the class anew each time, so
        // registering a type again has to be harmless.
        StateBehaviourTypes.Register<AuthoredBehaviour>();
        ComponentTypes.Register<SkeletonView>();
        ComponentTypes.Register<StateAnimator>();
        ComponentTypes.Register<SkeletonStateView>();
    }

    public void Dispose()
    {
        Bundle.UnloadAllBundles(true);
        m_Host.Dispose();
    }

    private static string Sample(string file) => File.ReadAllText(Path.Combine(Skeletal.SampleContent.SkeletonFolder, file));

    /// <summary>
    /// Setting hit takes idle to shake with no blend, and shake goes back by exit time without a
    /// condition. The second behaviour names a type that is not registered, to show that it is
    /// skipped and does not fail the load. The damage test also uses this text as its seed.
    /// </summary>
    public const string Controller = """
    { "parameters": [ { "name": "hit", "kind": "Trigger" } ],
      "layers": [ { "name": "Base Layer", "default": "idle",
        "states": [
          { "name": "idle", "length": 2, "loop": true,
            "behaviours": [ { "type": "AuthoredBehaviour", "fields": { "m_TriggerTime": 0.25, "m_Sound": "sounds/click.wav", "m_Notes": { "asset": "notes" } } },
                            { "type": "NotRegistered" } ],
            "transitions": [ { "to": "shake", "duration": 0, "conditions": [ { "parameter": "hit", "mode": "If" } ] } ] },
          { "name": "shake", "clip": "shake", "length": 0.6,
            "transitions": [ { "to": "idle", "exitTime": 1 } ] } ] } ] }
    """;

    /// <summary>
    /// Builds a bundle in which the name tree stands for several assets: text, skeleton, controller
    /// and template. Tests load them all as "tree" and let the type argument choose, so an entry
    /// added here must not make one of those types ambiguous.
    /// </summary>
    private static Bundle Props()
    {
        var w = new BundleWriter("props.bundle");
        var tree = Encoding.UTF8.GetBytes(Sample("tree.json"));
        w.Add(new BundleAssetInfo { Name = "assets/props/tree.skel", Kind = AssetKinds.Skeleton, File = "assets/props/tree.skel" }, tree);
        // This entry has no bytes and shares File with the one above, so one stored JSON file can
        // be loaded both as text and as a skeleton.
        w.Add(new BundleAssetInfo { Name = "assets/props/tree.skel", Kind = AssetKinds.SkeletonData, File = "assets/props/tree.skel" });
        // The skeleton finds its atlas, and the atlas its image, among the entries of this bundle.
        // Without them the skeleton load gives null, as a later test shows.
        w.Add(new BundleAssetInfo { Name = "assets/props/tree.atlas.json", Kind = AssetKinds.Text, File = "assets/props/tree.atlas.json" }, Encoding.UTF8.GetBytes(Sample("tree.atlas.json")));
        w.Add(new BundleAssetInfo { Name = "assets/props/tree.png", Kind = AssetKinds.Texture, File = "assets/props/tree.png" },
            File.ReadAllBytes(Path.Combine(Skeletal.SampleContent.SkeletonFolder, "tree.png")));
        w.Add(new BundleAssetInfo { Name = "assets/props/notes.txt", Kind = AssetKinds.Text, File = "assets/props/notes.txt" }, "n"u8.ToArray());
        w.Add(new BundleAssetInfo { Name = "assets/props/tree.controller", Kind = AssetKinds.Controller, File = "assets/props/tree.controller" }, Encoding.UTF8.GetBytes(Controller));
        w.Add(new BundleAssetInfo { Name = "assets/props/tree.prefab", Kind = AssetKinds.Template, File = "assets/props/tree.prefab" }, Encoding.UTF8.GetBytes("""
            { "name": "Tree", "components": [
                { "type": "StateAnimator", "fields": { "Controller": { "asset": "tree.controller" } } },
                { "type": "SkeletonStateView", "fields": { "DataAsset": { "asset": "tree.skel" } } } ] }
            """));
        return Bundle.LoadFromMemory(w.ToArray())!;
    }

    [Fact]
    public void ASkeletonFileIsTextAndASkeletonWithItsAtlasFromTheSameBundle()
    {
        var bundle = Props();
        Assert.StartsWith("{", bundle.LoadAsset<TextAsset>("tree")!.Text.TrimStart());
        var asset = bundle.LoadAsset<SkeletonDataAsset>("tree")!;
        var data = asset.GetSkeletonData()!;
        Assert.Equal(["idle", "shake"], data.Clips.Select(c => c.Name));
        // Reading the page's width goes through skeleton, atlas and image, so it fails if any link
        // was not resolved from the bundle.
        Assert.Equal(128, asset.Atlases[0].Pages[0].Texture.Width);
        // The short name and the full path must lead to the same loaded object, not to two copies.
        Assert.Same(asset, bundle.LoadAsset<SkeletonDataAsset>("assets/props/tree.skel"));
    }

    [Fact]
    public void AControllerGetsItsStatesTransitionsAndAuthoredBehaviours()
    {
        var bundle = Props();
        var controller = bundle.LoadAsset<AnimatorController>("tree")!;
        var layer = Assert.Single(controller.Layers);
        Assert.Equal("idle", layer.DefaultState);
        var idle = layer.FindState("idle")!;
        Assert.True(idle.IsLooping);
        Assert.Equal(2f, idle.Length);
        var behaviour = Assert.IsType<AuthoredBehaviour>(Assert.Single(idle.Behaviours)); // the unregistered one is left out
        Assert.Equal(0.25f, behaviour.TriggerTime);
        Assert.Equal("sounds/click.wav", behaviour.Sound);
        Assert.Equal("n", behaviour.m_Notes!.Text);
        Assert.Equal(AnimatorConditionMode.If, Assert.Single(Assert.Single(idle.Transitions).Conditions).Mode);
        // The JSON has no separate flag for this: giving exitTime is what turns HasExitTime on.
        Assert.True(Assert.Single(layer.FindState("shake")!.Transitions).HasExitTime);
    }

    [Fact]
    public void CopiesOfAnAnimatedTemplatePlayOnTheirOwn()
    {
        var template = Props().LoadAsset<SceneObject>("tree")!;
        var a = PlatformObject.Instantiate(template);
        var b = PlatformObject.Instantiate(template);
        // Both copies play idle for 0.5 seconds first. The trigger then goes to one of them, and
        // because the transition has duration 0, a single further step is enough for that copy to
        // be in shake while the other stays in idle.
        m_Host.Step(2);
        a.GetComponent<StateAnimator>()!.SetTrigger("hit");
        m_Host.Step();
        Assert.Equal("shake", a.GetComponent<StateAnimator>()!.GetCurrentStateInfo(0).Name);
        Assert.Equal("idle", b.GetComponent<StateAnimator>()!.GetCurrentStateInfo(0).Name);
        var viewA = a.GetComponent<SkeletonStateView>()!;
        var viewB = b.GetComponent<SkeletonStateView>()!;
        Assert.NotSame(viewA.Skeleton, viewB.Skeleton);
        // Separate skeleton objects could still be posed alike, so this also compares a bone: with
        // one copy in shake and one in idle, the trunk must be turned differently.
        Assert.NotEqual(viewA.Skeleton!.FindBone("trunk")!.Rotation, viewB.Skeleton!.FindBone("trunk")!.Rotation);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.NotEqual(viewA.InstanceId, viewB.InstanceId);
        // Reads the property twice: an id must stay the same between reads, not be made anew on
        // each.
        Assert.Equal(a.InstanceId, a.InstanceId);
    }

    [Fact]
    public void CopiesOfATrackViewAndOfALiveViewHaveTheirOwnTracks()
    {
        var original = new SceneObject("tree");
        var view = original.AddComponent<SkeletonView>();
        view.DataAsset = SkeletonDataAsset.Load(Skeletal.SampleContent.TreeJson);
        view.AnimationName = "idle";
        // The original has to be running before it is copied, since the test is about copying a
        // view that already has a playback with time on it.
        m_Host.Step(2);
        var copy = PlatformObject.Instantiate(original).GetComponent<SkeletonView>()!;
        Assert.NotSame(view.Playback, copy.Playback);
        Assert.Equal("idle", copy.AnimationName);
        // Changing the clip on the copy must leave the original's alone, which would fail if the
        // two shared a playback.
        copy.AnimationName = "shake";
        Assert.Equal("idle", view.AnimationName);
        // Setting shake started a fresh track on the copy, so one step brings it to 0.25. A track
        // carried on from the original would be past 0.5, and a copy missing from the animation
        // pass would still be at 0.
        m_Host.Step(1);
        // The copy of a live view is animated too: it took its own place in the animation pass.
        Assert.Equal(0.25f, copy.Playback!.GetCurrent(0)!.TrackTime, 3);
        // The entry goes into the original's dictionary after the copy was made; it would appear
        // in the copy if both held the same dictionary.
        view.CustomMaterialOverride[new Material(Shader.Default)] = new Material(Shader.Default);
        Assert.Empty(copy.CustomMaterialOverride);
    }

    [Fact]
    public void AStateViewThatStopsPosingHoldsItsPoseAndStillDraws()
    {
        var template = Props().LoadAsset<SceneObject>("tree")!;
        // Puts a camera in the scene for the draw commands checked at the end.
        new SceneObject("camera").AddComponent<Camera>().Transform.Position = new System.Numerics.Vector3(0, 0.7f, -10);
        var tree = PlatformObject.Instantiate(template);
        var view = tree.GetComponent<SkeletonStateView>()!;
        m_Host.Step(1);
        // Switched off after one step, so the skeleton already has a pose to hold. The next two
        // steps pass 0.5 seconds, during which the trunk must not turn.
        view.Posing = false;
        float held = view.Skeleton!.FindBone("trunk")!.Rotation;
        m_Host.Step(2);
        Assert.Equal(held, view.Skeleton.FindBone("trunk")!.Rotation);
        // Holding the pose must stop the bones and not the drawing, so quads still have to reach
        // the backend.
        Assert.Contains(m_Host.Backend.Commands, c => c.Kind == DrawCommandKind.Quad);
    }

    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{ "layers": {} }""", "is not a list")]
    [InlineData("""{ "layers": [ { "states": [] } ] }""", "has no \"name\"")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "s", "length": "2" } ] } ] }""", "not a finite number")]
    [InlineData("""{ "parameters": [ { "name": "p", "kind": "Colour" } ] }""", "is not one of")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "s", "transitions": [ { "conditions": [] } ] } ] } ] }""", "has no \"to\"")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "s", "behaviours": [ { "type": "X", "fields": 3 } ] } ] } ] }""", "not a JSON object")]
    [InlineData("{ \"layers\": [", "not valid JSON")]
    public void MalformedControllersAreRefused(string json, string message)
    {
        // Broken JSON text must surface as InvalidDataException as well, as the last case shows,
        // so a caller has one type to catch. The message fragment makes sure that the intended
        // check did the refusing.
        var e = Assert.Throws<InvalidDataException>(() => AnimatorControllerReader.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ASkeletonWithoutItsAtlasIsLoggedAndGivesNothing()
    {
        // The same skeleton text as in Props, but with no atlas or image entry beside it. The load
        // has to give null and not throw.
        var w = new BundleWriter("bare.bundle");
        w.Add(new BundleAssetInfo { Name = "assets/bare/tree.skel", Kind = AssetKinds.SkeletonData, File = "assets/bare/tree.skel" }, Encoding.UTF8.GetBytes(Sample("tree.json")));
        var bundle = Bundle.LoadFromMemory(w.ToArray())!;
        Assert.Null(bundle.LoadAsset<SkeletonDataAsset>("tree"));
    }

    [Fact]
    public void DamagedControllersFailCleanly()
    {
        var random = new Random(28);
        var original = Encoding.UTF8.GetBytes(Controller);
        for (int round = 0; round < 500; round++)
        {
            var data = (byte[])original.Clone();
            // Changes one to five bytes to printable ASCII; the next line also shortens about a
            // third of the inputs. The fixed seed makes the rounds repeatable.
            for (int n = random.Next(1, 6); n > 0; n--) data[random.Next(data.Length)] = (byte)random.Next(32, 127);
            if (random.Next(3) == 0) data = data[..random.Next(data.Length)];
            try
            {
                var parsed = AnimatorControllerReader.Parse(data);
                // Damage can leave valid JSON behind. Parse may then succeed, but only with an
                // object at the root.
                Assert.Equal(System.Text.Json.JsonValueKind.Object, parsed.ValueKind);
            }
            catch (InvalidDataException)
            {
            }
        }
        // Deep nesting is refused before it is walked.
        var deep = "{\"layers\":" + new string('[', 5000) + new string(']', 5000) + "}";
        // These brackets balance, so the refusal cannot be put down to text that breaks off.
        // Walking 5,000 levels by recursion would risk a stack overflow, which no catch can stop.
        Assert.Throws<InvalidDataException>(() => AnimatorControllerReader.Parse(Encoding.UTF8.GetBytes(deep)));
    }
}
