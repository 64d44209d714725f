/*
 * Supplies a static class for the wrapper tests: many void and value-returning methods, two
 * overloaded names and one field. The bodies do nothing or return fixed or simply derived values,
 * and scripts see the methods under the type's name. Names and overload order are compared with
 * lists in SampleShapeTests, so a change here needs the same change there.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Bindings.Tests.Samples;

/// <summary>Shaped like the game facade: a static class; only its names, signatures and orders matter.</summary>
public static class CSFacade
{
    /// <summary>
    /// The only variable of the class; it is read with a null target because it is static.
    /// </summary>
    public static bool IsAsyncLoad;

    public static bool AreNotificationsEnabled() => true;
    /// <summary>
    /// Returns void, so the wrapper reports no type for it.
    /// </summary>
    public static void ClearData() { }
    public static int CreateActor2D(int id) => id;
    public static int CreateActor2DAsync(int id) => id;
    public static int CreateActor3D(int id) => id;
    public static int CreateActor3DAsync(int id) => id;
    public static void DisableDrawGrid() { }
    /// <summary>
    /// Declared before the five-parameter form, which makes it overload number 0.
    /// </summary>
    public static void EnableDrawGrid(TileMap map, MapWay way, MapBomb bomb, MapAnimal animal) { }
    public static void EnableDrawGrid(TileMap map, MapWay way, MapPlace place, MapBomb bomb, MapAnimal animal) { }
    public static void EnableServerGrid(bool enable) { }
    public static int GetActor2DID(string guid) => 2;
    public static int GetActor3DID(string guid) => 3;
    public static string GetActorGUID(int id) => "guid" + id;
    public static string GetClickedActor2DGUID() => "";
    public static string GetClickedActor3DGUID() => "";
    public static string GetConfig(string key) => key;
    public static SceneObject? GetFromPool(string name) => null;
    public static Sprite? GetNPCFace(int id) => null;
    public static Vector2 GetNPCFaceSize(int id) => Vector2.One;
    public static Vector3 GetSkeletalBonePosition(int id, string bone) => Vector3.Zero;
    public static void Init() { }
    public static void OptimizeSkeletal(bool enable) { }
    /// <summary>
    /// Each overload returns its own number, so the result tells which one ran. A null second
    /// argument fits Transform, the first one tried, and gives 0.
    /// </summary>
    public static int PlaySkeletalEffect(int effectID, Transform parent) => 0;
    public static int PlaySkeletalEffect(int effectID, Vector2 position) => 1;
    public static int PlaySkeletalEffect(int effectID, Vector3 position) => 2;
    public static void PlaySkeletalOnce(int id, string animation) { }
    public static void RecycleToPool(SceneObject sceneObject) { }
    public static void ReloadData() { }
    public static void RemoveActor2D(int id) { }
    public static void RemoveActor3D(int id) { }
    public static void RequestAuthorization() { }
    public static void SetUIModel(int id, SceneObject target) { }
    public static void SetUIModelAnimation(int id, string animation) { }
    public static void SetUIState(bool state) { }
    public static void StartProfiler() { }
    public static void StopProfiler() { }
    public static void StopSkeletalEffect(int handle) { }
    public static void UnInit() { }
    public static void Update(float deltaTime) { }
}
