/*
 * Runs script source against a real hero from row 1 and checks the effects from both sides: C#
 * reads the actor, and the script returns what its callbacks heard. The constructor prepares the
 * main-thread context, the script assemblies, the class manager and the delegate factory, in that
 * order, before a test loads code. Tests pass the actor in as the global "hero" and go through
 * Run.
 */
using System.Numerics;
using GameLogic.Actor;
using Orvex.Runtime;
using Platform;

namespace Orvex.Client.Tests.World.Actors;

/// <summary>Scripts drive actors through their generated wrappers, with script functions as callbacks.</summary>
[Collection("Statics")]
public sealed class ActorBindingTests : IDisposable
{
    private readonly ActorContent m_Content = new();
    private readonly Script m_Script = new();

    public ActorBindingTests()
    {
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        MainThreadUtility.Init();
        m_Script.PushAssembly(typeof(ScriptClassManager).Assembly);
        m_Script.PushAssembly(typeof(App).Assembly);
        ScriptClassManager.Initialize(m_Script);
        DelegateFactory.Initialize();
    }

    public void Dispose()
    {
        // These fields are static and would outlive the test, so they are reset here by hand.
        MainThreadUtility.MainSynchronizationContext = null;
        MainThreadUtility.MainTheradId = 0;
        m_Content.Dispose();
    }

    private ScriptValue Run(string code) => m_Script.LoadString("main", code, null);

    [Fact]
    public void AScriptWalksTheHeroAndHearsItArriveAndEnterAnArea()
    {
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Actor2DEntity)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Actor3DEntity)));
        var hero = ActorMgr.Instance.Create<Actor2DEntity>(1, Vector2.Zero, false, null)!;
        m_Script.SetGlobal("hero", ScriptValue.CreateValue(hero));
        Run("""
            var Vector2 = importType("System.Numerics.Vector2")
            heard = []
            hero.SetGUID("hero-1")
            hero.AddAOI("well", Vector2(1, 0), 0.5, function(id) { heard.add("near " + id) }, function(id) { heard.add("away " + id) })
            hero.MoveTo(Vector2(1, 0), function() { heard.add("arrived at " + hero.Position.X) })
            """);
        // At speed 2 an update covers 0.2, so the hero enters the area of radius 0.5 around x = 1
        // about halfway and arrives on the fifth update. The other five show that nothing is
        // reported twice.
        for (int i = 0; i < 10; i++) ActorMgr.Instance.OnUpdate(0.1f);
        Assert.Equal("hero-1", hero.GUID);
        Assert.Equal("[\"near well\",\"arrived at 1\"]", Run("return json.encode(heard)").ToString());
    }

    [Fact]
    public void ReadOnlyMembersRefuseAssignment()
    {
        var hero = ActorMgr.Instance.Create<Actor2DEntity>(1, Vector2.Zero, false, null)!;
        m_Script.SetGlobal("hero", ScriptValue.CreateValue(hero));
        // The script can read GUID but sets it only through SetGUID; the FRotation assignment
        // below shows that writable members still accept values.
        var e = Assert.ThrowsAny<Exception>(() => Run("hero.GUID = \"x\""));
        Assert.Contains("GameLogic.Actor.Actor2DEntity [SetValue] 找不到变量 : GUID", e.Message);
        Run("hero.FRotation = 90");
        Assert.Equal(90f, hero.FRotation);
    }
}
