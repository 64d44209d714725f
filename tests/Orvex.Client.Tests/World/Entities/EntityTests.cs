/*
 * Covers the building blocks of game objects: entities with components and events, object pools,
 * value notifiers and singletons. Components record their steps in a journal owned by their
 * entity, so a test compares one list to see the order of calls across several of them. Pools, the
 * instance id counter and singletons live in statics that outlast a test, which is why the tests
 * use private types of their own or put the old value back.
 */
using GameLogic;
using Orvex.Client.Tests.Framework;

namespace Orvex.Client.Tests.World;

[Collection("Log")]
public class EntityTests
{
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>
    /// Writes each lifecycle step into the entity's journal. The name comes from the runtime type,
    /// so the empty subclasses below need no code to be told apart.
    /// </summary>
    private class Probe : Component
    {
        public Journal? Log;
        private string Name => GetType().Name;

        public override void OnInit(object? context)
        {
            base.OnInit(context);
            // Log stays null unless the context is a JournalEntity. The later steps do not check
            // for that, so a probe has to be added to such an entity.
            Log = (context as JournalEntity)?.Journal;
            Log?.Lines.Add(Name + ".init");
        }

        public override void OnEnter() => Log!.Lines.Add(Name + ".enter");
        public override void OnEnable() => Log!.Lines.Add(Name + ".enable");
        public override void OnUpdate(float deltaTime) => Log!.Lines.Add(Name + ".update");
        public override void OnDisable() => Log!.Lines.Add(Name + ".disable");
        public override void OnExit() => Log!.Lines.Add(Name + ".exit");
        public override void OnDeInit() => Log!.Lines.Add(Name + ".deinit");
    }

    private sealed class First : Probe;

    private sealed class Second : Probe;

    /// <summary>
    /// Holds a second class whose simple name is also First, to provoke a name clash.
    /// </summary>
    private static class Elsewhere
    {
        public sealed class First : Probe;
    }

    private sealed class JournalEntity : Entity
    {
        public readonly Journal Journal = new();
        public int Gets;
        public int Recycles;

        protected override void OnGet() => Gets++;
        protected override void OnRecycle() => Recycles++;
    }

    private sealed class Handler(string name, List<string> calls) : IEventHandler
    {
        /// <summary>
        /// Null arguments leave the last part empty, as in "a:7:".
        /// </summary>
        public void OnEvent(int id, EventArgs? args) => calls.Add($"{name}:{id}:{args?.GetType().Name}");
    }

    [Fact]
    public void ComponentsRunTheirStepsInTheOrderTheyWereAdded()
    {
        var entity = new JournalEntity();
        var first = entity.AddComponent<First>()!;
        entity.AddComponent<Second>();
        Assert.Same(entity, first.Context);

        entity.OnEnter();
        entity.OnUpdate(0.25f);
        // Switching a component off calls its OnDisable at once and takes it out of later updates,
        // while its neighbour goes on.
        first.Enable = false;
        entity.OnUpdate(0.5f);
        // Entering again neither re-enables the entity nor the component switched off one by one.
        entity.OnEnter();
        // Second alone is disabled on the way out, since First was off already; the exits follow
        // for both.
        entity.OnExit();

        Assert.Equal(new[]
        {
            "First.init", "Second.init",
            "First.enter", "Second.enter", "First.enable", "Second.enable",
            "First.update", "Second.update",
            "First.disable", "Second.update",
            "First.enter", "Second.enter",
            "Second.disable", "First.exit", "Second.exit",
        }, entity.Journal.Lines);
        // The updates had added up to 0.75; leaving resets the time to 0.
        Assert.Equal(0, entity.TickTime);
        Assert.False(entity.Enable);

        // The entity going from disabled to enabled turns every component back on.
        entity.Journal.Lines.Clear();
        entity.Enable = true;
        entity.OnUpdate(1);
        Assert.Equal(new[] { "First.enable", "Second.enable", "First.update", "Second.update" }, entity.Journal.Lines);
        Assert.Equal(1, entity.TickTime);
    }

    [Fact]
    public void OneComponentPerSimpleClassName()
    {
        using var scope = RecordingLogger.Install(out var log);
        var entity = new JournalEntity();
        var first = entity.AddComponent<First>();

        Assert.Null(entity.AddComponent<First>());
        // Components are keyed by simple class name, so another type called First is refused like
        // a true duplicate: null and an error.
        Assert.Null(entity.AddComponent<Elsewhere.First>());
        Assert.Same(first, entity.GetComponent<First>());
        // The name is found, but the stored component is of a different type, so the answer is
        // null.
        Assert.Null(entity.GetComponent<Elsewhere.First>());
        Assert.Null(entity.GetComponent<Second>());
        Assert.Equal(new[] { "[ComponentMgr] 重复添加同类型组件: First", "[ComponentMgr] 重复添加同类型组件: First" },
            log.Texts("error"));

        // Removal only de-initialises; then the name is free again.
        entity.RemoveComponent<Second>();
        entity.RemoveComponent<First>();
        // The refused components were not initialised, no disable or exit is sent on removal, and
        // removing Second, which was not there, does nothing.
        Assert.Equal(new[] { "First.init", "First.deinit" }, entity.Journal.Lines);
        Assert.NotNull(entity.AddComponent<Elsewhere.First>());
    }

    [Fact]
    public void EventsReachHandlersInRegistrationOrder()
    {
        var calls = new List<string>();
        var entity = new Entity();
        var a = new Handler("a", calls);
        var b = new Handler("b", calls);
        entity.AddListener(7, b);
        entity.AddListener(7, a);
        // Registering the same handler again for an event is ignored: b is called once for the
        // first event 7, and one removal is enough to silence it.
        entity.AddListener(7, b);
        entity.AddListener(8, a);

        entity.SendEvent(7, new BaseEventArgs());
        entity.SendEvent(9, null);
        entity.RemoveListener(7, b);
        // Sending to or removing from an id without listeners is harmless.
        entity.RemoveListener(9, b);
        entity.SendEvent(7, null);
        entity.SendEvent(8, null);

        Assert.Equal(new[] { "b:7:BaseEventArgs", "a:7:BaseEventArgs", "a:7:", "a:8:" }, calls);
    }

    /// <summary>
    /// Counts its pool callbacks. It is used by one test alone, so the static counts of its pool
    /// start from zero.
    /// </summary>
    private sealed class Pooled : IPoolClass
    {
        public int Reuses;
        public int Recycles;
        public void OnReuse() => Reuses++;
        public void OnRecycle() => Recycles++;
    }

    [Fact]
    public void PooledObjectsAreReused()
    {
        using var scope = RecordingLogger.Install(out var log);
        TPoolClass<Pooled>.PreCache(3);
        Assert.Contains("[TPoolClassMgr] 注册类型: Pooled", log.Texts("info"));

        var taken = new[] { TPoolClass<Pooled>.Get(), TPoolClass<Pooled>.Get(), TPoolClass<Pooled>.Get() };
        // The three objects made by PreCache serve the three calls; a higher number would mean
        // that Get had created more.
        Assert.Equal(3, TPoolClass<Pooled>.SpawnedCount);
        // OnReuse runs at every hand-out, the first included.
        Assert.All(taken, p => Assert.Equal(1, p.Reuses));
        Assert.Equal(0, TPoolClass<Pooled>.CacheCount);

        // Nothing guards against recycling twice: the object is handed out twice.
        TPoolClass<Pooled>.Recycle(taken[0]);
        TPoolClass<Pooled>.Recycle(taken[0]);
        // Null is ignored, so the cache holds the same object twice and nothing else.
        TPoolClass<Pooled>.Recycle(null);
        Assert.Same(taken[0], TPoolClass<Pooled>.Get());
        Assert.Same(taken[0], TPoolClass<Pooled>.Get());
        Assert.Equal(2, taken[0].Recycles);
        // The cache is empty again, so a fourth object is created.
        var fresh = TPoolClass<Pooled>.Get();
        Assert.Equal(1, fresh.Reuses);
        Assert.Equal(4, TPoolClass<Pooled>.SpawnedCount);

        TPoolClassMgr.ShowMe();
        Assert.Contains("[TPoolClassMgr] 对象类型：Pooled, 实例化数量: 4.", log.Texts("info"));
    }

    [Fact]
    public void PooledEntitiesGetANewIdAtEveryHandOut()
    {
        var entity = TPoolClass<JournalEntity>.Get();
        // The id belongs to a hand-out, not to the object: the same entity returns from the pool
        // with another one. Code that keeps an id can thus tell that the entity has been reused.
        int id = entity.InstanceID;
        Assert.NotEqual(0, id);
        Assert.Equal(1, entity.Gets);

        TPoolClass<JournalEntity>.Recycle(entity);
        Assert.Equal(1, entity.Recycles);
        var again = TPoolClass<JournalEntity>.Get();
        Assert.Same(entity, again);
        Assert.NotEqual(id, again.InstanceID);
        // An entity made with new does not pass through the pool and keeps id 0.
        Assert.Equal(0, new JournalEntity().InstanceID);
    }

    [Fact]
    public void InstanceIdsWrapAtTenMillion()
    {
        // The counter is shared by all entities, so it is put back in the finally block even when
        // an assertion fails.
        int saved = Entity.s_InstanceID;
        try
        {
            Entity.s_InstanceID = 0;
            Assert.Equal(1, Entity.GetNextInstanceID());
            // The last id is 9,999,999; the call after it starts over at 0.
            Entity.s_InstanceID = 9_999_998;
            Assert.Equal(9_999_999, Entity.GetNextInstanceID());
            Assert.Equal(0, Entity.GetNextInstanceID());
            Assert.Equal(1, Entity.GetNextInstanceID());
        }
        finally
        {
            Entity.s_InstanceID = saved;
        }
    }

    [Fact]
    public void NotifierCallsListenersOnChange()
    {
        var calls = new List<(bool, bool)>();
        var moving = new TNotifier<bool>(false);
        moving.AddListener((now, before) => calls.Add((now, before)));
        // Adding a listener calls it straight away, with the current value as both new and old.
        Assert.Equal(new[] { (false, false) }, calls);

        // Assigning an equal value notifies nobody.
        moving.Value = false;
        Assert.Single(calls);
        moving.Value = true;
        Assert.Equal((true, false), calls[^1]);

        // A listener added during the walk is called in the same walk (and once more when added).
        var names = new TNotifier<string?>(null);
        var seen = new List<string>();
        names.AddListener((now, _) =>
        {
            seen.Add("a:" + now);
            if (now == "x")
                names.AddListener((n, _) => seen.Add("b:" + n));
        });
        names.Value = null;
        // The change calls a, which adds b; b is called on being added and again when the walk
        // reaches it, hence "b:x" twice.
        names.Value = "x";
        Assert.Equal(new[] { "a:", "a:x", "b:x", "b:x" }, seen);

        names.Clear();
        Assert.Null(names.Value);
    }

    private sealed class Manager : Singleton<Manager>
    {
        public static int Inits;
        public static int UnInits;
        public static bool SawItselfDuringInit;

        protected override void OnInit()
        {
            Inits++;
            // The instance must be registered before OnInit runs, so that code called from there
            // can use Instance.
            SawItselfDuringInit = HasInstance() && Instance == this;
        }

        protected override void OnUnInit() => UnInits++;
    }

    [Fact]
    public void SingletonIsCreatedOnFirstUseAndAgainAfterDestroy()
    {
        Manager.DestroyInstance();
        Assert.False(Manager.HasInstance());
        var first = Manager.Instance;
        Assert.True(Manager.SawItselfDuringInit);
        // With an instance present this creates nothing.
        Manager.CreateInstance();
        Assert.Same(first, Manager.Instance);
        int inits = Manager.Inits;

        Manager.DestroyInstance();
        Manager.DestroyInstance();
        // DestroyInstance ran three times but found an instance once, so the other calls did
        // nothing.
        Assert.Equal(1, Manager.UnInits);
        var second = Manager.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(inits + 1, Manager.Inits);
    }
}
