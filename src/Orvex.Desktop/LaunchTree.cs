using System.Numerics;
using Platform;
using Platform.Skeletal;
using Platform.Tweening;
using Platform.UI;

namespace Orvex.Desktop;

/// <summary>
/// The sample tree beside the launch screen's logo, a skeleton drawn by the canvas: it rises into place
/// with a tween, sways in its idle animation and shakes every few seconds. Missing or broken skeleton
/// files leave the screen without it.
/// </summary>
public sealed class LaunchTree : Behaviour
{
    public const float ShakeEvery = 4f;

    /// <summary>Where the tree's root stands on the canvas (canvas units from its centre).</summary>
    public static readonly Vector2 Place = new(240, 190);

    private SkeletonUIView? m_View;
    private float m_Next = ShakeEvery;

    public static string TreePath => Path.Combine(AppContext.BaseDirectory, "content", "skeletons", "tree.json");

    /// <summary>The tree under <paramref name="canvasRoot"/>, or null when its files are missing or do not read (logged).</summary>
    public static LaunchTree? Create(Transform canvasRoot)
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
        var rect = UIFactory.Rect("Tree", canvasRoot, Place - new Vector2(0, 160), Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0f);
        var view = rect.SceneObject.AddComponent<SkeletonUIView>();
        view.HitTarget = false;
        view.DataAsset = asset;
        if (!view.IsValid)
        {
            PlatformObject.Destroy(rect.SceneObject);
            return null;
        }
        view.SetNativeSize();
        view.AnimationName = "idle";
        rect.AnchorPosTo(Place, 0.8f).Ease = Ease.OutBack;
        var tree = rect.SceneObject.AddComponent<LaunchTree>();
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
