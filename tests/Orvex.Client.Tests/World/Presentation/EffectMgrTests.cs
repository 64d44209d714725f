/*
 * Checks the life of timed effects: the wait for the delay, showing an object taken from a pool,
 * and the end by duration, by id or by clearing the manager. The constructor installs a small
 * effect table and a pool whose name matches the rows' template path, so effects find their
 * objects without loading a bundle. Tests then call EffectMgr and step the host, comparing the
 * manager's count, the children of the effect root and the pool's cache. Manager, pools, table and
 * time scale are static and are put back in Dispose.
 */
using System.Numerics;
using Orvex.Client.Tests.Framework;
using Platform;
using Platform.Rendering;
using Platform.Skeletal;

namespace Orvex.Client.Tests.World.Presentation;

/// <summary>Timed skeletal effects on a fake clock of 0.1 s a frame, ticked by the host's main behaviour.</summary>
[Collection("Statics")]
public sealed class EffectMgrTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.1f);
    /// <summary>
    /// The scope keeps the recording logger installed until it is disposed, while m_Logged is the
    /// recorder whose texts a test reads.
    /// </summary>
    private readonly RecordingLogger.Scope m_Log;
    private readonly RecordingLogger m_Logged;
    private readonly PoolItem m_Pool;

    public EffectMgrTests()
    {
        m_Log = RecordingLogger.Install(out m_Logged);
        PoolManager.Instance.Shutdown();
        EffectMgr.DestroyInstance();
        // The name is the rows' "Effect/boom.prefab" without its extension. The pool must exist
        // before the first effect is played, or the manager would have to look for the template in
        // a bundle.
        m_Pool = PoolManager.Instance.CreateTemplatePool("Effect/boom", _ =>
        {
            var template = new SceneObject("Boom");
            template.AddComponent<SkeletonView>();
            return template;
        });
        // Row 1 waits and then ends, row 2 shows at once and ends at the next update, and rows 3
        // and 4 have a path without a bundle, failing at once and after a delay respectively.
        EffectRow.Install(
            new EffectRow(1, delay: 0.2f, duration: 1f),
            new EffectRow(2, delay: 0f, duration: 0f, scale: 0.5f, loop: true, order: 7),
            new EffectRow(3, delay: 0f, duration: 5f, template: "nobundle.prefab"),
            new EffectRow(4, delay: 0.1f, duration: 5f, template: "nobundle.prefab"));
        _ = Game.MainSceneObject;
        m_Host.Step();
    }

    public void Dispose()
    {
        // A test that fails while the game is paused would otherwise leave time stopped for the
        // tests after it.
        Timing.TimeScale = 1f;
        EffectMgr.DestroyInstance();
        PoolManager.Instance.Shutdown();
        TGameData<SkeletalEffectData>.Unload();
        m_Log.Dispose();
        m_Host.Dispose();
    }

    private static EffectMgr Effects => EffectMgr.Instance;

    /// <summary>
    /// Counts only effects placed by position; one played under a parent of its own is not a child
    /// of this root.
    /// </summary>
    private static int Shown => EffectMgr.EffectRoot.ChildCount;

    [Fact]
    public void AnEffectStartsAfterItsDelayEndsAfterItsDurationPausesWithGameTimeAndGoesBackToItsPool()
    {
        // Listed at once but not shown, as row 1 waits 0.2 s. The z of 9 is dropped when the
        // object is placed, hence the 0 asserted below.
        int id = Effects.PlaySkeletalEffect(1, new Vector3(2, 3, 9));
        Assert.True(id >= 0);
        Assert.Equal((1, 0), (Effects.Count, Shown));
        m_Host.Step();   // 0.1 s
        Assert.Equal(0, Shown);
        m_Host.Step(2);  // 0.3 s
        var shown = EffectMgr.EffectRoot.GetChild(0);
        Assert.Equal(new Vector3(2, 3, 0), shown.LocalPosition);

        // With game time stopped nothing moves on, however many frames pass.
        Timing.TimeScale = 0f;
        // Thirty frames would be 3 s of game time, more than delay and duration together.
        m_Host.Step(30);
        Assert.Equal((1, 1), (Effects.Count, Shown));
        Timing.TimeScale = 1f;

        // The duration counts from the end of the delay: 0.2 + 1 = 1.2 s. Still shown at 1.1 s and
        // gone at 1.3 s, the checks keep clear of the exact edge, where summed frame times may
        // round either way.
        m_Host.Step(8);  // 1.1 s
        Assert.Equal(1, Shown);
        m_Host.Step(2);  // 1.3 s
        Assert.Equal((0, 0), (Effects.Count, Shown));
        Assert.Equal(1, m_Pool.CacheCount);
        Assert.Same(shown.SceneObject, m_Pool.Spawn());
    }

    [Fact]
    public void ShownEffectsAreSortedScaledAndPlayTheirAnimationUnderTheirParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 5, 0);
        int id = Effects.PlaySkeletalEffect(2, parent.Transform);
        // Delay 0 shows it within the call.
        var effect = parent.Transform.GetChild(0).SceneObject;
        var group = effect.GetComponent<SortingGroup>()!;
        var view = effect.GetComponent<SkeletonView>()!;
        Assert.Equal((EffectSkeletal.s_SortingLayer, 7), (SortingLayers.NameOf(group.SortingLayerId), group.SortingOrder));
        // The local position is zero although the parent stands at (5, 5, 0), so the effect sits
        // on its parent. The scale comes from the row.
        Assert.Equal((Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f)), (effect.Transform.LocalPosition, effect.Transform.LocalScale));
        Assert.Equal(("boom", true), (view.AnimationName, view.Loop));
        // Duration 0: the next update ends it; a later stop by its id finds nothing.
        m_Host.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
        Effects.StopSkeletalEffect(id);
        Assert.Equal(1, m_Pool.CacheCount);
    }

    [Fact]
    public void IdsAreConsecutiveSharedByEveryEffectKindAndNeverReused()
    {
        int first = Effects.PlaySkeletalEffect(2, Vector3.Zero);
        var particle = GameLogic.TPoolClass<EffectParticle>.Get();
        // Lets the first effect end, so that its id would be free if ids were reused. The particle
        // took the number between the two skeletal effects.
        m_Host.Step();
        int second = Effects.PlaySkeletalEffect(2, Vector3.Zero);
        Assert.Equal((first + 1, first + 2), (particle.ID, second));
        Assert.Throws<NotImplementedException>(particle.Play);
        GameLogic.TPoolClass<EffectParticle>.Recycle(particle);
        Assert.Equal(first + 3, Effects.PlaySkeletalEffect(1, Vector3.Zero));
    }

    [Fact]
    public void StoppingByIdEndsAWaitingOrShowingEffectAtOnce()
    {
        int waiting = Effects.PlaySkeletalEffect(1, Vector3.Zero);
        int showing = Effects.PlaySkeletalEffect(2, Vector3.Zero);
        Effects.StopSkeletalEffect(waiting);
        Assert.Equal(1, Effects.Count);
        Effects.StopSkeletalEffect(showing);
        Effects.StopSkeletalEffect(12345);
        // One cached object, not two: the waiting effect had not taken anything from the pool when
        // it was stopped. The unknown id 12345 changed nothing.
        Assert.Equal((0, 0, 1), (Effects.Count, Shown, m_Pool.CacheCount));
    }

    [Fact]
    public void MissingRowsAndBrokenTemplatesListNothing()
    {
        Assert.Equal(-1, Effects.PlaySkeletalEffect(99, Vector3.Zero));
        Effects.PlayParticleEffect(1, Vector3.Zero);
        // Shown at once, the bad template fails the call; shown later, it is logged and dropped.
        Assert.Throws<ArgumentException>(() => Effects.PlaySkeletalEffect(3, Vector3.Zero));
        Effects.PlaySkeletalEffect(4, Vector3.Zero);
        m_Host.Step(2);
        // Zero covers the calls above as well, so the effect that threw did not stay listed
        // either.
        Assert.Equal(0, Effects.Count);
        Assert.Contains(m_Logged.Texts("error"), t => t.Contains("特效播放失败 4", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearDataForgetsEffectsWithoutTakingTheirObjectsBack()
    {
        Effects.PlaySkeletalEffect(2, Vector3.Zero);
        // Without this call, row 2 would end at the next update and return its object; after three
        // frames the object is still under the root and the cache is empty.
        Effects.ClearData();
        m_Host.Step(3);
        Assert.Equal((0, 1, 0), (Effects.Count, Shown, m_Pool.CacheCount));
    }
}
