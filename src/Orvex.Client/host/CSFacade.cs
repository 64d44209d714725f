using System.Numerics;
using GameLogic.Actor;
using GameLogic.Render2D;
using GameLogic.Rendering;
using GameLogic.UI;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.Skeletal;
using Platform.Tilemaps;
using Platform.UI;

/// <summary>
/// The static way from scripts into the game world: the actor and effect managers, the asset data
/// tables, skeletal animation helpers and the map's diagnostic overlay. It keeps almost no logic of
/// its own; each operation forwards to the manager singleton it needs. The host calls
/// <see cref="Update"/> every frame and <see cref="ReloadData"/> at every enter.
/// </summary>
public static class CSFacade
{
    /// <summary>Data id of the default actor row, the answer when no row matches a resource id.</summary>
    public const int c_DefaultActorResourceID = 10000;

    public const int c_FullTilePattern = 15;
    public const float c_CellWidth = 3.0f;
    public const float c_CellHeight = 1.5f;
    public const int c_WaterClickEffectID = 0;

    /// <summary>Chooses how UI model views obtain their models: asynchronously behind a placeholder, or at once from a pool.</summary>
    public static bool IsAsyncLoad;

    // One buffer each, shared by every pick: a pick reads its buffer before it returns.
    private static readonly ShapeHit[] s_RayCastHits = new ShapeHit[4];
    private static readonly ShapeHit2D[] s_RayCast2DHits = new ShapeHit2D[4];

    // ---- lifecycle

    /// <summary>Creates the actor, 2D render and effect managers (each when absent).</summary>
    public static void Init()
    {
        ActorMgr.CreateInstance();
        Render2DMgr.CreateInstance();
        EffectMgr.CreateInstance();
    }

    /// <summary>The actor world's frame: every actor, then the effects. Called by the host every frame.</summary>
    public static void Update(float deltaTime)
    {
        if (ActorMgr.HasInstance())
            ActorMgr.Instance.OnUpdate(deltaTime);
        EffectMgr.Instance.OnUpdate(deltaTime);
    }

    /// <summary>Reloads the asset data tables, so table edits delivered with new content take effect at the next enter.</summary>
    public static void ReloadData()
    {
        // A table that fails to load is logged and answers every id as missing; the others still load.
        Reload("Actor2DData", () => TGameData<Actor2DData>.Load(true));
        Reload("Actor3DData", () => TGameData<Actor3DData>.Load(true));
        Reload("CloudData", () => TGameData<CloudData>.Load(true));
        Reload("MergeCloudData", () => TGameData<MergeCloudData>.Load(true));
        Reload("CloudDataNew", () => TGameData<CloudDataNew>.Load(true));
        Reload("EffectData", () => TGameData<EffectData>.Load(true));
        Reload("SkeletalEffectData", () => TGameData<SkeletalEffectData>.Load(true));
        Reload("NPCData", () => TGameData<NPCData>.Load(true));
        Reload("TileMaskData", () => TGameData<TileMaskData>.Load(false));
        Reload("ClientCommonData", ClientCommonData.Load);
        Reload("TMPStyleData", TMPStyleDataTable.Load);
    }

    private static void Reload(string table, Action load)
    {
        try
        {
            load();
        }
        catch (Exception e)
        {
            PlatformLog.Error("数据表加载失败 : " + table + " : " + e.Message);
        }
    }

    // ---- asset data

    /// <summary>Data id of the first 2D actor row with that resource id; the default actor's id when none has it.</summary>
    public static int GetActor2DID(string resourceID) => FindActorID<Actor2DData>(resourceID);

    /// <summary>Data id of the first 3D actor row with that resource id; the default actor's id when none has it.</summary>
    public static int GetActor3DID(string resourceID) => FindActorID<Actor3DData>(resourceID);

    private static int FindActorID<T>(string? resourceID) where T : ActorData
    {
        TGameData<T>.Load(false);
        if (resourceID is null) return c_DefaultActorResourceID;
        foreach (var row in TGameData<T>.s_DataTable!.GetDataArray())
            if (string.Equals(row.ResourceID, resourceID, StringComparison.Ordinal)) return row.ID;
        return c_DefaultActorResourceID;
    }

    /// <summary>The NPC's face for the key; the plain white texture when the NPC has no row.</summary>
    public static Texture2D? GetNPCFace(int NPCID, string key)
    {
        var row = TGameData<NPCData>.GetData(NPCID);
        if (row is null) return UIDrawContext.White;
        return Engine.LoadAsset<Texture2D>(row.GetFacePath(key));
    }

    /// <summary>The face's display size; (300, 300) when the NPC row or the key is missing.</summary>
    public static Vector2 GetNPCFaceSize(int NPCID, string key) =>
        TGameData<NPCData>.GetData(NPCID)?.GetFaceSize(key) ?? new Vector2(300, 300);

    /// <summary>The value of the key in the common client data; "" when absent.</summary>
    public static string GetConfig(string key) => ClientCommonData.Instance.GetConfig(key);

    // ---- UI

    /// <summary>Sets the state of the object's state widget; an object without a scene object changes nothing.</summary>
    public static void SetUIState(PlatformObject? obj, int state)
    {
        var sceneObject = obj switch
        {
            SceneObject o => o,
            SceneComponent c => c.SceneObject,
            _ => null,
        };
        if (!PlatformObject.Exists(sceneObject)) return;
        sceneObject!.GetComponent<UIState>()?.SetState(state);
    }

    /// <summary>Clears the registry of surface layers kept per tile map.</summary>
    public static void ClearData() => SurfaceLayer.ResetSurfaceLayer();

    /// <summary>Clears the actor manager, then destroys the actor, 2D render and effect managers.</summary>
    public static void UnInit()
    {
        ActorMgr.Instance.Clear();
        ActorMgr.DestroyInstance();
        Render2DMgr.DestroyInstance();
        EffectMgr.DestroyInstance();
    }

    // ---- actors

    public static Actor2DEntity? CreateActor2D(int dataId, Vector2 position) =>
        ActorMgr.Instance.Create<Actor2DEntity>(dataId, position, false, null);

    public static Actor2DEntity? CreateActor2DAsync(int dataId, Vector2 position) =>
        ActorMgr.Instance.Create<Actor2DEntity>(dataId, position, true, null);

    public static Actor3DEntity? CreateActor3D(int dataId, Vector2 position) =>
        ActorMgr.Instance.Create<Actor3DEntity>(dataId, position, false, null);

    /// <summary>A 3D actor behind the placeholder until its model has loaded, when <paramref name="callback"/> runs.</summary>
    public static Actor3DEntity? CreateActor3DAsync(int dataId, Vector2 position, Action? callback) =>
        ActorMgr.Instance.Create<Actor3DEntity>(dataId, position, true, callback);

    /// <summary>Removes the actor of that instance id, whatever its kind; during the actor pass, after it.</summary>
    public static void RemoveActor2D(int id) => ActorMgr.Instance.Remove(id);

    public static void RemoveActor3D(int id) => ActorMgr.Instance.Remove(id);

    /// <summary>The GUID of the first actor owning the object; "" when none does.</summary>
    public static string GetActorGUID(PlatformObject? sceneObject) => ActorMgr.Instance.GetGUID(sceneObject as SceneObject);

    /// <summary>
    /// The actor under a screen point by a ray into the 3D colliders of <paramref name="layerMask"/>: null
    /// when nothing is hit, else the GUID of the first hit's owner ("" when that is no actor's).
    /// </summary>
    public static string? GetClickedActor3DGUID(Camera camera, Vector2 screenPosition, int layerMask)
    {
        var ray = camera.ScreenPointToRay(screenPosition);
        int count = PhysicsWorld.RaycastNonAlloc(ray, s_RayCastHits, 100f, layerMask);
        if (count == 0)
            return null;
        for (int i = 0; i < s_RayCastHits.Length; i++)
            if (s_RayCastHits[i].Shape is { } shape)
                return GetActorGUID(shape.SceneObject);
        return null;
    }

    /// <summary>The same through the 2D colliders at the world point under the screen point.</summary>
    public static string? GetClickedActor2DGUID(Camera camera, Vector2 screenPosition, int layerMask)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        int count = PhysicsWorld2D.RaycastNonAlloc(new Vector2(world.X, world.Y), Vector2.Zero, s_RayCast2DHits, 100f, layerMask);
        if (count == 0)
            return null;
        for (int i = 0; i < s_RayCast2DHits.Length; i++)
            if (s_RayCast2DHits[i].Shape is { } shape)
                return GetActorGUID(shape.SceneObject);
        return null;
    }

    // ---- effects and pools

    /// <summary>Starts the skeletal effect of the row at (x, y) under the effect root; its instance id, or -1 without such a row.</summary>
    public static int PlaySkeletalEffect(int effectID, Vector2 worldPosition) => EffectMgr.Instance.PlaySkeletalEffect(effectID, new Vector3(worldPosition, 0f));

    public static int PlaySkeletalEffect(int effectID, Vector3 worldPosition) => EffectMgr.Instance.PlaySkeletalEffect(effectID, worldPosition);

    /// <summary>Starts the skeletal effect of the row at the local origin of <paramref name="parent"/>.</summary>
    public static int PlaySkeletalEffect(int effectID, Transform parent) => EffectMgr.Instance.PlaySkeletalEffect(effectID, parent);

    public static void StopSkeletalEffect(int instanceID) => EffectMgr.Instance.StopSkeletalEffect(instanceID);

    /// <summary>An object from the pool of the template abName/resourceName (without its extension), made on first use.</summary>
    public static SceneObject GetFromPool(string abName, string resourceName) => Engine.GetFromPool(abName + "/" + resourceName);

    public static void RecycleToPool(SceneObject? sceneObject) => Engine.RecyleToPool(sceneObject);

    // ---- skeletal animation

    /// <summary>Plays the clip once on track 0 of a scene object's skeleton; anything else does nothing.</summary>
    public static void PlaySkeletalOnce(PlatformObject? obj, string clipName)
    {
        if (obj is not SceneObject sceneObject || !PlatformObject.Exists(sceneObject)) return;
        sceneObject.GetComponent<SkeletonView>()?.Playback?.SetAnimation(0, clipName, false);
    }

    /// <summary>Sets the skeletal runtime's optimisation switch for animation-driven and animator-driven skeletons alike.</summary>
    public static void OptimizeSkeletal(bool value)
    {
        SkeletonView.UseOptimization = value;
        SkeletonStateView.UseOptimization = value;
    }

    /// <summary>The named bone's world position; zero without a skeleton, and zero with a logged error for an unknown bone.</summary>
    public static Vector3 GetSkeletalBonePosition(PlatformObject? obj, string boneName)
    {
        if (obj is not SceneObject sceneObject || !PlatformObject.Exists(sceneObject)) return Vector3.Zero;
        var renderer = sceneObject.GetComponent<SkeletonRenderer>();
        if (renderer?.Skeleton is not { } skeleton) return Vector3.Zero;
        var bone = skeleton.FindBone(boneName);
        if (bone is null)
        {
            logger.error("[CSFacade] 找不到Bone: " + boneName);
            return Vector3.Zero;
        }
        return sceneObject.Transform.TransformPoint(new Vector3(bone.WorldX, bone.WorldY, 0));
    }

    // ---- the map's diagnostic overlay

    /// <summary>Draws the map grids over the tile map every frame; nothing changes when that tile map is drawn already.</summary>
    public static void EnableDrawGrid(TileMap? tilemap, MapWay? mapMgr, MapPlace? mapPlace, MapBomb? bombMgr, MapAnimal? animalMgr) =>
        DrawGridMgr.Instance.DrawGrid(tilemap, mapMgr, mapPlace, bombMgr, animalMgr);

    public static void EnableDrawGrid(TileMap? tilemap, MapWay? mapMgr, MapBomb? bombMgr, MapAnimal? animalMgr) =>
        DrawGridMgr.Instance.DrawGrid(tilemap, mapMgr, bombMgr, animalMgr);

    /// <summary>Stops both overlays, the map grid and the server grid.</summary>
    public static void DisableDrawGrid() => DrawGridMgr.Instance.StopDraw();

    public static void EnableServerGrid(TileMap? tilemap, int x, int y, int w, int h, int[]? blocks, int[]? clouds) =>
        DrawGridMgr.Instance.DrawServerGrid(tilemap, x, y, w, h, blocks, clouds);

    // ---- hooks without a body on this platform

    public static void StartProfiler(int mode)
    {
    }

    public static void StopProfiler()
    {
    }

    /// <summary>Asks nothing; the callback is never called.</summary>
    public static void RequestAuthorization(Action<bool>? callback)
    {
    }

    public static bool AreNotificationsEnabled() => true;

    // ---- UI model views

    /// <summary>
    /// Shows the 3D actor of <paramref name="resourceID"/> in the object's model view: loaded behind a
    /// placeholder with <see cref="IsAsyncLoad"/>, else at once from the pool of its template. An empty id
    /// clears the view at scale 1.
    /// </summary>
    public static void SetUIModel(PlatformObject? sceneObject, string? resourceID, float scaleFactor)
    {
        var view = MainThreadUtility.GetSceneObject(sceneObject)?.GetComponent<GameLogic.UI.UIModel>()
            ?? throw new Orvex.ExecutionException("SetUIModel: the object has no UIModel");
        if (string.IsNullOrEmpty(resourceID))
        {
            if (IsAsyncLoad) view.SetResourceID(null, 1f);
            else view.SetModel(null, 1f);
            return;
        }
        if (IsAsyncLoad)
        {
            view.SetResourceID(resourceID, scaleFactor);
            return;
        }
        int id = GetActor3DID(resourceID!);
        var row = TGameData<Actor3DData>.GetData(id) ?? throw new Orvex.ExecutionException("SetUIModel: no 3D actor row " + id);
        view.SetModel(Engine.GetFromPool(row.TemplatePath), scaleFactor);
    }

    public static void SetUIModelAnimation(PlatformObject? sceneObject, string? clipName)
    {
        var view = MainThreadUtility.GetSceneObject(sceneObject)?.GetComponent<GameLogic.UI.UIModel>()
            ?? throw new Orvex.ExecutionException("SetUIModelAnimation: the object has no UIModel");
        view.PlayAnimation(clipName);
    }
}
