using System.Numerics;
using Platform;
using Platform.Skeletal;
using Platform.Tweening;

namespace Orvex.Desktop;

/// <summary>
/// The sample tree below the launch screen's logo: it rises into place with a tween, sways in its idle
/// animation and shakes every few seconds. Missing or broken skeleton files leave the screen without it.
/// </summary>
public sealed class LaunchTree : Behaviour
{
    public const float ShakeEvery = 4f;

    /// <summary>Where the tree stands, in world units (100 pixels a unit).</summary>
    public static readonly Vector3 Place = new(0, -5.2f, 0);

    private SkeletonView? m_View;
    private float m_Next = ShakeEvery;

    public static string TreePath => Path.Combine(AppContext.BaseDirectory, "content", "skeletons", "tree.json");

    /// <summary>The tree, or null when its files are missing or do not read (logged).</summary>
    public static LaunchTree? Create()
    {
        SkeletonDataAsset asset;
        try
        {
            asset = SkeletonDataAsset.Load(TreePath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"The sample tree is not shown: {e.Message}");
            return null;
        }
        asset.Mixes.DefaultMix = 0.15f;
        var obj = new SceneObject("Tree");
        obj.Transform.Position = Place - new Vector3(0, 2.5f, 0);
        var view = obj.AddComponent<SkeletonView>();
        view.DataAsset = asset;
        if (!view.IsValid)
        {
            PlatformObject.Destroy(obj);
            return null;
        }
        view.AnimationName = "idle";
        var rise = obj.Transform.MoveTo(Place, 0.8f);
        rise.Ease = Ease.OutBack;
        var tree = obj.AddComponent<LaunchTree>();
        tree.m_View = view;
        return tree;
    }

    protected override void OnUpdate()
    {
        m_Next -= Timing.DeltaTime;
        if (m_Next > 0f || m_View?.Playback is not { } playback) return;
        m_Next = ShakeEvery;
        playback.SetAnimation(0, "shake", false);
        playback.AddAnimation(0, "idle", true);
    }
}
