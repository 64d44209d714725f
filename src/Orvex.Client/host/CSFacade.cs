using System.Numerics;
using GameLogic.Rendering;
using GameLogic.UI;
using Platform;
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

    // ---- lifecycle

    /// <summary>Creates the actor, 2D render and effect managers (each when absent).</summary>
    public static void Init()
    {
        // ActorMgr and Render2DMgr.CreateInstance(), before the effects, join here with the actor world.
        EffectMgr.CreateInstance();
    }

    /// <summary>The actor world's frame: every actor, then the effects. Called by the host every frame.</summary>
    public static void Update(float deltaTime)
    {
        // ActorMgr.Instance.OnUpdate(deltaTime) when the actor manager exists joins here, before the effects, with the actor world.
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
    public static void ClearData()
    {
        // SurfaceLayer.ResetSurfaceLayer() joins here with the map's tile views.
    }

    /// <summary>Clears the actor manager, then destroys the actor, 2D render and effect managers.</summary>
    public static void UnInit()
    {
        // ActorMgr.Instance.Clear() and the actor and 2D render managers' DestroyInstance() join here with the actor world.
        EffectMgr.DestroyInstance();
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
