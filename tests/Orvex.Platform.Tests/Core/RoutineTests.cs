/*
 * Checks when routines advance, what they can wait for and what stops them. Most tests start the
 * Steps enumerator on a behaviour; it logs its name, step and frame number, so an entry such as
 * "n1@1" shows exactly when a step ran. The first step runs inside StartRoutine, and later ones
 * run during the host's frames of 0.1 s once the yielded wait is over. Deactivating the object,
 * disabling the behaviour or destroying it ends the routine for good.
 */
using System.Collections;
using Platform;

namespace Orvex.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.1f);
    private readonly List<string> m_Log = [];

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Yields the same wait object count times, then logs an "end" entry. With count 1 that entry's
    /// frame shows when the wait ended.
    /// </summary>
    private IEnumerator Steps(string name, object? wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            m_Log.Add($"{name}{i}@{Timing.FrameCount}");
            yield return wait;
        }
        m_Log.Add($"{name}end@{Timing.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsAtOnceThenOncePerFrame()
    {
        var b = new SceneObject("a").AddComponent<Counter>();
        var routine = b.StartRoutine(Steps("n", null, 2));
        Assert.Equal(["n0@0"], m_Log);
        m_Host.Step(2);
        Assert.Equal(["n0@0", "n1@1", "nend@2"], m_Log);
        Assert.True(routine.IsDone);
        // A finished routine must also leave the loop's list, not merely stop logging.
        Assert.Equal(0, FrameLoop.RoutineCount);
    }

    [Fact]
    public void WaitsForSecondsScaledAndReal()
    {
        var b = new SceneObject("a").AddComponent<Counter>();
        // Slows only scaled waiting, so two waits of the same length must end in different frames.
        Timing.TimeScale = 0.5f;
        var scaled = b.StartRoutine(Steps("s", new WaitSeconds(0.3f), 1));
        var real = b.StartRoutine(Steps("r", new WaitRealSeconds(0.3f), 1));
        m_Host.RunUntil(() => scaled.IsDone, TimeSpan.FromSeconds(5));
        // 0.05 scaled seconds a frame: 0.3 s is reached in frame 6; real time in frame 3.
        Assert.Contains("rend@3", m_Log);
        Assert.Contains("send@6", m_Log);
        Assert.True(real.IsDone);
    }

    [Fact]
    public void WaitsForConditionOperationAndRoutine()
    {
        var b = new SceneObject("a").AddComponent<Counter>();
        bool flag = false;
        var op = new AsyncOperation();
        b.StartRoutine(Steps("c", new WaitCondition(() => flag), 1));
        b.StartRoutine(Steps("o", op, 1));
        // Runs i0@0, i1@1 and iend@2; the routine waiting on it continues in that same frame 2.
        var inner = b.StartRoutine(Steps("i", null, 2));
        b.StartRoutine(Steps("w", inner, 1));
        b.StartRoutine(Outer());
        m_Host.Step(3);
        // After three frames neither the condition nor the operation has been met, so both
        // routines must still be waiting.
        Assert.DoesNotContain(m_Log, s => s.StartsWith("cend") || s.StartsWith("oend"));
        Assert.Contains("iend@2", m_Log);
        Assert.Contains("wend@2", m_Log);
        Assert.Contains("nested-after@2", m_Log);
        // Both are met between frames, so their routines resume in the next one, frame 4.
        flag = true;
        op.Finish();
        m_Host.Step();
        Assert.Contains("cend@4", m_Log);
        Assert.Contains("oend@4", m_Log);

        IEnumerator Outer()
        {
            // A bare enumerator is yielded here, not a started routine; the outer one goes on only
            // after it has finished.
            yield return Steps("x", null, 1);
            m_Log.Add($"nested-after@{Timing.FrameCount}");
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void RoutinesStopWithTheirObject(string how)
    {
        var obj = new SceneObject("a");
        var b = obj.AddComponent<Counter>();
        var routine = b.StartRoutine(Steps("n", null, 100));
        m_Host.Step(2);
        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "disable": b.Enabled = false; break;
            default: PlatformObject.DestroyImmediate(obj); break;
        }
        Assert.True(routine.IsDone);
        int before = m_Log.Count;
        // Coming back to life must not revive the stopped routine. A destroyed object is left out,
        // as it cannot be reactivated.
        if (how != "destroy") { obj.SetActive(true); b.Enabled = true; }
        m_Host.Step(3);
        Assert.Equal(before, m_Log.Count);
        Assert.Equal(0, FrameLoop.RoutineCount);
    }

    [Fact]
    public void StartingOnInactiveBehaviourGivesAFinishedRoutine()
    {
        var obj = new SceneObject("a");
        var b = obj.AddComponent<Counter>();
        obj.SetActive(false);
        // The enumerator must not run even its first step here, so the log stays empty.
        var routine = b.StartRoutine(Steps("n", null, 3));
        Assert.True(routine.IsDone);
        Assert.Empty(m_Log);
    }

    private sealed class EarlyStarter : Behaviour
    {
        /// <summary>
        /// Static because OnCreate runs inside AddComponent, before a test could set a field on the
        /// new instance.
        /// </summary>
        public static bool DeactivateInCreate;
        public Routine? Routine;
        public int Steps;

        protected override void OnCreate()
        {
            Routine = StartRoutine(Count());
            if (DeactivateInCreate) SceneObject.SetActive(false);
        }

        private IEnumerator Count()
        {
            while (true) { Steps++; yield return null; }
        }
    }

    [Fact]
    public void RoutinesMayStartInOnCreate()
    {
        EarlyStarter.DeactivateInCreate = false;
        var b = new SceneObject("a").AddComponent<EarlyStarter>();
        m_Host.Step(2);
        // One step inside StartRoutine and one in each of the two frames.
        Assert.Equal(3, b.Steps);
        Assert.False(b.Routine!.IsDone);

        // Deactivated by its own OnCreate: the routine must not run on an inactive object.
        EarlyStarter.DeactivateInCreate = true;
        var hidden = new SceneObject("b").AddComponent<EarlyStarter>();
        // Reset before the assertions, so a failing one does not leave the flag set for other
        // tests.
        EarlyStarter.DeactivateInCreate = false;
        Assert.True(hidden.Routine!.IsDone);
        m_Host.Step(2);
        // The single step ran inside StartRoutine, before OnCreate deactivated the object.
        Assert.Equal(1, hidden.Steps);
    }
}
