/*
 * Checks which constructors, methods, accessors and variables a generated wrapper offers, without
 * running a script. Each test takes the wrapper of one sample type from Wrappers.Of, compares its
 * sorted member names with a handwritten list, and then compares overload texts made of a number,
 * static or instance, and the parameter types. Direct calls to GetVariableType, and in some tests
 * TryGetValue and SetValue, show how the wrapper tells variables from methods. The lists mirror
 * the samples by hand, so adding, renaming or reordering a public member there means changing the
 * expectations here.
 */
using System.Numerics;
using Orvex.Bindings.Tests.Samples;

namespace Orvex.Bindings.Tests;

/// <summary>The member tables of wrappers generated for types shaped like the four worked samples.</summary>
public sealed class SampleShapeTests
{
    /// <summary>
    /// The public method names a type has from object. ReferenceEquals is static, and Equals has
    /// both a static and an instance form, which is why a static class still shows those two names.
    /// </summary>
    private static readonly string[] s_Object = ["Equals", "GetHashCode", "GetType", "ReferenceEquals", "ToString"];

    /// <summary>
    /// A static class cannot have instances, so of object's methods only the static ones remain:
    /// Equals and ReferenceEquals, but not ToString, GetHashCode or GetType.
    /// </summary>
    [Fact]
    public void StaticClassOffersItsStaticMembersAndTheRootsStaticOnes()
    {
        var wrapper = Wrappers.Of(typeof(Samples.CSFacade));
        // Holds method names only. The field IsAsyncLoad is absent because fields are reached
        // through TryGetValue and SetValue, not through the member table.
        string[] names =
        [
            "AreNotificationsEnabled", "ClearData", "CreateActor2D", "CreateActor2DAsync", "CreateActor3D", "CreateActor3DAsync",
            "DisableDrawGrid", "EnableDrawGrid", "EnableServerGrid", "Equals", "GetActor2DID", "GetActor3DID", "GetActorGUID",
            "GetClickedActor2DGUID", "GetClickedActor3DGUID", "GetConfig", "GetFromPool", "GetNPCFace", "GetNPCFaceSize",
            "GetSkeletalBonePosition", "Init", "OptimizeSkeletal", "PlaySkeletalEffect", "PlaySkeletalOnce", "RecycleToPool",
            "ReferenceEquals", "ReloadData", "RemoveActor2D", "RemoveActor3D", "RequestAuthorization", "SetUIModel",
            "SetUIModelAnimation", "SetUIState", "StartProfiler", "StopProfiler", "StopSkeletalEffect", "UnInit", "Update",
        ];
        Assert.Equal(Wrappers.Sorted(names), Wrappers.Sorted(Wrappers.MemberNames(wrapper)));
        // The constructor set exists even here; it is just empty.
        Assert.Empty(wrapper.GetConstructor().Methods);
        // Overload numbers follow the order of declaration in CSFacade, so swapping the two
        // EnableDrawGrid methods there would break this check.
        Assert.Equal(["0 static (TileMap, MapWay, MapBomb, MapAnimal)", "1 static (TileMap, MapWay, MapPlace, MapBomb, MapAnimal)"],
            Wrappers.Overloads(wrapper.GetMethod("EnableDrawGrid")!));
        Assert.Equal(["0 static (Int32, Transform)", "1 static (Int32, Vector2)", "2 static (Int32, Vector3)"],
            Wrappers.Overloads(wrapper.GetMethod("PlaySkeletalEffect")!));
        Assert.Equal(["0 static (Object, Object)"], Wrappers.Overloads(wrapper.GetMethod("Equals")!));
        // Static fields need no target, hence the null. The value is false as long as nothing in
        // the test process assigns the field.
        Assert.True(wrapper.TryGetValue(null, "IsAsyncLoad", out var value));
        Assert.Equal(false, value);
        // The field, and the methods that return something. Methods returning void are left out
        // because they have no type to report.
        string[] typed =
        [
            "IsAsyncLoad", "AreNotificationsEnabled", "CreateActor2D", "CreateActor2DAsync", "CreateActor3D", "CreateActor3DAsync",
            "Equals", "GetActor2DID", "GetActor3DID", "GetActorGUID", "GetClickedActor2DGUID", "GetClickedActor3DGUID", "GetConfig",
            "GetFromPool", "GetNPCFace", "GetNPCFaceSize", "GetSkeletalBonePosition", "PlaySkeletalEffect", "ReferenceEquals",
        ];
        foreach (var name in typed) Assert.NotNull(wrapper.GetVariableType(name));
        // ClearData is a member of the wrapper but returns void, so asking for its type fails with
        // the same text as an unknown name.
        var error = Assert.Throws<ExecutionException>(() => wrapper.GetVariableType("ClearData"));
        Assert.Equal("Orvex.Bindings.Tests.Samples.CSFacade [GetVariableType] 找不到变量 : ClearData", error.Message);
    }

    [Fact]
    public void ClassWithStaticMembersKeepsTheRootsInstanceMembersAndExpandsDefaults()
    {
        var wrapper = Wrappers.Of(typeof(Samples.ScriptUtil));
        string[] names =
        [
            "AddComponent", "DelComponent", "GetComponent", "GetOrAddComponent", "PlayDefaultSound", "RegisterOnClick",
            "RemoveLoadedFile", "ReferenceEquals", "Equals", "GetHashCode", "GetType", "ToString",
        ];
        Assert.Equal(Wrappers.Sorted(names), Wrappers.Sorted(Wrappers.MemberNames(wrapper)));
        Assert.Equal(["0 instance ()"], Wrappers.Overloads(wrapper.GetConstructor()));
        // Three optional parameters give four entries, shortest first: number 0 takes the two
        // required arguments, and each following number adds one more, up to number 3 with all
        // five.
        string[] add =
        [
            "0 static (Object, ScriptMap)", "1 static (Object, ScriptMap, String)", "2 static (Object, ScriptMap, String, Boolean)",
            "3 static (Object, ScriptMap, String, Boolean, Boolean)",
        ];
        Assert.Equal(add, Wrappers.Overloads(wrapper.GetMethod("AddComponent")!));
        Assert.Equal(add, Wrappers.Overloads(wrapper.GetMethod("GetOrAddComponent")!));
        Assert.Equal(["0 static (Object)", "1 static (Object, String)"], Wrappers.Overloads(wrapper.GetMethod("GetComponent")!));
        Assert.Equal(["0 static (Object)", "1 static (Object, String)"], Wrappers.Overloads(wrapper.GetMethod("DelComponent")!));
        // ScriptUtil does not override Equals, and here the instance form comes first. In the two
        // samples that do override it, the static form is number 0.
        Assert.Equal(["0 instance (Object)", "1 static (Object, Object)"], Wrappers.Overloads(wrapper.GetMethod("Equals")!));
        // The two differ only in the type of the last parameter, so their order decides which one
        // a script argument is tried against first.
        Assert.Equal(["0 static (Object, ScriptValue, Boolean, ScriptValue)", "1 static (Object, ScriptValue, Boolean, Boolean)"],
            Wrappers.Overloads(wrapper.GetMethod("RegisterOnClick")!));
        foreach (var name in new[] { "DefaultClickSound", "PlaySoundUpdate", "Equals", "GetHashCode", "GetType", "ReferenceEquals", "ToString" })
            Assert.NotNull(wrapper.GetVariableType(name));
        // For a method, the reported type is its return type, here ScriptValue.
        foreach (var name in new[] { "AddComponent", "GetComponent", "GetOrAddComponent" })
            Assert.Equal(typeof(ScriptValue), wrapper.GetVariableType(name));
    }

    [Fact]
    public void InstanceClassTakesInheritedMembersAndOnlyPublicAccessors()
    {
        var wrapper = Wrappers.Of(typeof(Actor2DEntity));
        // The 16 properties with a public getter plus five public fields: IsAsyncLoad,
        // IsModelLoaded, IsRemoved, Moving and OnLoadCompleted.
        string[] readable =
        [
            "Actor2D", "Actor3D", "AutoLookAtPlayer", "Category", "Enable", "FRotation", "Forward", "GUID", "InstanceID", "IsAsyncLoad",
            "IsInScreen", "IsModelLoaded", "IsRemoved", "MoveSpeed", "Moving", "OnLoadCompleted", "Position", "Rotation", "StaticData",
            "TickTime", "UIRoot",
        ];
        // Fields get no accessor methods, so this is the readable list without those five.
        string[] getters =
        [
            "Actor2D", "Actor3D", "AutoLookAtPlayer", "Category", "Enable", "FRotation", "Forward", "GUID", "InstanceID", "IsInScreen",
            "MoveSpeed", "Position", "Rotation", "StaticData", "TickTime", "UIRoot",
        ];
        // Only public setters count. GUID and MoveSpeed have protected ones, Actor2D, Actor3D,
        // UIRoot, InstanceID and TickTime private ones, and IsInScreen has none.
        string[] setters = ["AutoLookAtPlayer", "Category", "Enable", "FRotation", "Forward", "Position", "Rotation", "StaticData"];
        string[] methods =
        [
            "AddAOI", "AddAnimStateEvent", "AddListener", "CancelMove", "Equals", "GetHashCode", "GetType", "IsSceneObject", "MoveTo",
            "OnEnter", "OnExit", "OnUpdate", "PlayAnimation", "PlayAnimationNow", "PlayEffect", "PlaySound", "PlaySkeletalEffect",
            "ReferenceEquals", "RefreshUVRect", "RemoveAOI", "RemoveAnimStateEvent", "RemoveListener", "ResetMoveSpeed", "RotateTo",
            "SendEvent", "SetCapsuleCollider", "SetColor", "SetGUID", "SetLayer", "SetMoveSpeed", "SetSortingOrder", "SetVisible",
            "SetVisibleListener", "TeleportTo", "ToString", "TweenAlpha",
        ];
        var expected = methods.Concat(getters.Select(n => "get_" + n)).Concat(setters.Select(n => "set_" + n));
        Assert.Equal(Wrappers.Sorted(expected), Wrappers.Sorted(Wrappers.MemberNames(wrapper)));
        // 36 methods, 16 getters and 8 setters. Overloads share one name, so they do not raise the
        // count.
        Assert.Equal(60, Wrappers.MemberNames(wrapper).Count);
        Assert.Equal(["0 instance ()"], Wrappers.Overloads(wrapper.GetConstructor()));
        Assert.Equal(["0 instance (Int32, Action`2)", "1 instance (Int32, Action`2, Object)"], Wrappers.Overloads(wrapper.GetMethod("AddAnimStateEvent")!));
        Assert.Equal(["0 static (Object, Object)", "1 instance (Object)"], Wrappers.Overloads(wrapper.GetMethod("Equals")!));
        // The one-argument form is declared in the base and overridden in the sealed class, yet it
        // appears once, after the two-argument form.
        Assert.Equal(["0 instance (String, Single)", "1 instance (String)"], Wrappers.Overloads(wrapper.GetMethod("PlayAnimation")!));

        var actor = new Actor2DEntity();
        foreach (var name in readable) Assert.True(wrapper.TryGetValue(actor, name, out _), name);
        // A method name is not a variable: the lookup reports false and leaves null instead of
        // throwing.
        Assert.False(wrapper.TryGetValue(actor, "PlayEffect", out var none));
        Assert.Null(none);
        // Covers the eight properties with public setters and the five fields. Null is used only
        // where the member is a reference type.
        var writes = new Dictionary<string, ScriptValue>
        {
            ["AutoLookAtPlayer"] = ScriptValue.True,
            ["Category"] = new(2.0),
            ["Enable"] = ScriptValue.False,
            ["FRotation"] = new(1.5),
            ["Forward"] = new(new Vector2(1, 0)),
            ["IsAsyncLoad"] = ScriptValue.True,
            ["IsModelLoaded"] = ScriptValue.True,
            ["IsRemoved"] = ScriptValue.True,
            ["Moving"] = ScriptValue.Null,
            ["OnLoadCompleted"] = ScriptValue.Null,
            ["Position"] = new(new Vector2(3, 4)),
            ["Rotation"] = new(Quaternion.Identity),
            ["StaticData"] = ScriptValue.Null,
        };
        foreach (var (name, value) in writes) wrapper.SetValue(actor, name, value);
        // The script number 2.0 becomes the enum member with value 2, Animal, and the double 1.5
        // becomes a float.
        Assert.Equal((ActorCategory.Animal, 1.5f, new Vector2(3, 4)), (actor.Category, actor.FRotation, actor.Position));
        // The eight names left over have no public setter. The null value is never the reason for
        // the failure: InstanceID, an int, gives the same missing-variable text as the others.
        foreach (var name in readable.Except(writes.Keys))
        {
            var error = Assert.Throws<ExecutionException>(() => wrapper.SetValue(actor, name, ScriptValue.Null));
            Assert.Equal("Orvex.Bindings.Tests.Samples.Actor2DEntity [SetValue] 找不到变量 : " + name, error.Message);
        }

        // Getters count as methods with a return type, so they are typed just like the properties
        // they read.
        foreach (var name in readable.Concat(getters.Select(n => "get_" + n)).Concat(["Equals", "GetHashCode", "GetType", "IsSceneObject", "ReferenceEquals", "ToString"]))
            Assert.NotNull(wrapper.GetVariableType(name));
        Assert.Equal(typeof(Vector2), wrapper.GetVariableType("get_Position"));
        Assert.Equal(typeof(string), wrapper.GetVariableType("GUID"));
        // A setter returns void, so it has no type although it is in the member table.
        Assert.Equal("Orvex.Bindings.Tests.Samples.Actor2DEntity [GetVariableType] 找不到变量 : set_Position",
            Assert.Throws<ExecutionException>(() => wrapper.GetVariableType("set_Position")).Message);
        // The generic component lookups of the entity base are no member of the wrapper.
        Assert.Null(wrapper.GetMethod("GetComponent"));
        // Constructors are reached through GetConstructor only; the name used for them in error
        // texts is not a method name.
        Assert.Null(wrapper.GetMethod("Constructor"));
    }

    /// <summary>
    /// Unboxing a structure gives a copy, so a plain setter call would not change the value a
    /// script holds. The settable properties are therefore written another way, and no set_ method
    /// is offered.
    /// </summary>
    [Fact]
    public void ValueTypeIsWrittenThroughHandlesAndHasNoSetters()
    {
        var wrapper = Wrappers.Of(typeof(SceneValue));
        string[] properties = ["BuildIndex", "Handle", "IsDirty", "IsLoaded", "IsSubScene", "Name", "Path", "RootCount"];
        string[] methods = [.. s_Object, "IsValid", "GetRootObjects", "op_Equality", "op_Inequality"];
        // Name and IsSubScene have public setters, yet only get_ names are expected.
        Assert.Equal(Wrappers.Sorted(methods.Concat(properties.Select(p => "get_" + p))), Wrappers.Sorted(Wrappers.MemberNames(wrapper)));
        Assert.Equal(["0 static (Object, Object)", "1 instance (Object)"], Wrappers.Overloads(wrapper.GetMethod("Equals")!));
        Assert.Equal(["0 instance ()", "1 instance (List`1)"], Wrappers.Overloads(wrapper.GetMethod("GetRootObjects")!));
        // Number 0 is the parameterless constructor that a structure has without declaring it.
        Assert.Equal(["0 instance ()", "1 instance (Int32, String)"], Wrappers.Overloads(wrapper.GetConstructor()));
        // Finds the non-public instance fields of the wrapper itself, not of SceneValue. Only the
        // two settable properties have one; the six read-only properties need none.
        var handles = wrapper.GetType().GetFields(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        Assert.Equal(["_property_IsSubScene", "_property_Name"], handles.Select(f => f.Name).Order(StringComparer.Ordinal));
        // GetRootObjects is typed even though its second overload returns void, because the first
        // returns an array.
        foreach (var name in properties.Concat(properties.Select(p => "get_" + p)).Concat(methods))
            Assert.NotNull(wrapper.GetVariableType(name));
    }
}
