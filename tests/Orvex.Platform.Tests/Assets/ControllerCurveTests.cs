/*
 * Checks that an animator state can drive transform values on the object it plays on and on a
 * child, and that malformed curve lists are refused. One test packs a controller and a template
 * into an in-memory bundle, instantiates the template and samples a state halfway. The other hands
 * bad curve JSON straight to AnimatorControllerReader.Parse. Loaded bundles are held statically,
 * so Dispose unloads them after each test, before the host goes.
 */
using System.Text;
using Platform;
using Platform.Animation;
using Platform.Assets;

namespace Orvex.Platform.Tests.Assets;

/// <summary>Controllers whose states key parts of a model: the rigid-part animation of the sample villager.</summary>
public sealed class ControllerCurveTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);

    public void Dispose()
    {
        Bundle.UnloadAllBundles(true);
        m_Host.Dispose();
    }

    /// <summary>
    /// A curve's path names the child it keys; an empty path keys the animated object itself. Both
    /// curves peak at time 0.5, so a sample taken there lands exactly on a key and needs no
    /// interpolation.
    /// </summary>
    private const string c_Walker = """
    { "layers": [ { "name": "Base Layer", "default": "Idle",
        "states": [
          { "name": "Idle", "length": 1, "loop": true },
          { "name": "Move", "length": 1, "loop": true,
            "curves": [ { "path": "ArmL", "property": "RotationX", "keys": [ [0, 0], [0.5, 40], [1, 0] ] },
                        { "path": "", "property": "PositionY", "keys": [ [0, 0], [0.5, 0.1], [1, 0] ] } ] } ] } ] }
    """;

    [Fact]
    public void AStateKeysThePartsOfTheModelItPlaysOn()
    {
        var w = new BundleWriter("npc.bundle");
        w.Add(new BundleAssetInfo { Name = "assets/npc/walker.controller", Kind = AssetKinds.Controller, File = "assets/npc/walker.controller" }, Encoding.UTF8.GetBytes(c_Walker));
        w.Add(new BundleAssetInfo { Name = "assets/npc/walker.prefab", Kind = AssetKinds.Template, File = "assets/npc/walker.prefab" }, Encoding.UTF8.GetBytes("""
            { "name": "walker", "components": [ { "type": "StateAnimator", "fields": { "Controller": { "asset": "walker.controller" } } } ],
              "children": [ { "name": "ArmL" } ] }
            """));
        var bundle = Bundle.LoadFromMemory(w.ToArray())!;
        var walker = PlatformObject.Instantiate(bundle.LoadAsset<SceneObject>("walker")!);
        var animator = walker.GetComponent<StateAnimator>()!;
        // The host is not stepped here, so the manual Update is what moves time: from 0 to 0.5,
        // where ArmL reads 40 and the root's Y reads 0.1.
        animator.Play("Move", 0, 0f);
        animator.Update(0.5f);
        Assert.Equal(40f, walker.Transform.Find("ArmL")!.LocalEulerAngles.X, 2);
        Assert.Equal(0.1f, walker.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).Length);
    }

    [Theory]
    [InlineData("""[ { "path": "a", "keys": [[0, 1]] } ]""", "no \"property\"")]
    [InlineData("""[ { "property": "Colour", "keys": [[0, 1]] } ]""", "is not one of")]
    [InlineData("""[ { "property": "RotationX", "keys": [] } ]""", "(time, value) pairs")]
    [InlineData("""[ { "property": "RotationX", "keys": [[0]] } ]""", "not a (time, value) pair")]
    [InlineData("""[ { "property": "RotationX", "keys": [[0, "x"]] } ]""", "finite number")]
    public void MisshapenCurvesAreRefused(string curves, string message)
    {
        // The layer and state around the curves are well formed, so the refusal has to come from
        // the curve list.
        var json = "{ \"layers\": [ { \"name\": \"L\", \"states\": [ { \"name\": \"s\", \"curves\": " + curves + " } ] } ] }";
        var e = Assert.Throws<InvalidDataException>(() => AnimatorControllerReader.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(message, e.Message);
    }
}
