using GameLogic;
using GameLogic.Actor;
using GameLogic.Render2D;
using Orvex.Client.Tests.Content;
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Actors;

/// <summary>
/// The sample content with actor bundles: the 2D quad template, a shadow, the "dummy3d" placeholder,
/// a hero model of two cube parts (a body and a hand) and its 2D and 3D rows:
///   2D row 1: hero, speed 2, UI 1.5 up;  3D row 7: hero, scale 2, collider 0.5, UI 2 up.
/// A world camera looks at the map from z −10.
/// </summary>
internal sealed class ActorContent : IDisposable
{
    public static string Cube(float half) =>
        "{\"vertices\":[" + string.Join(',', Enumerable.Range(0, 8).Select(i => $"{((i & 1) == 0 ? -half : half)},{((i & 2) == 0 ? -half : half)},{((i & 4) == 0 ? -half : half)}")) + "]," +
        "\"triangles\":[0,2,1,1,2,3,4,5,6,5,7,6,0,1,4,1,5,4,2,6,3,3,6,7,0,4,2,2,4,6,1,3,5,3,7,5]}";

    private static readonly string[] Sources =
    [
        "bundles/Actor/bundle.json={}",
        """bundles/Actor/quad.mesh={"vertices":[-0.5,-0.1875,0,-0.5,0.8125,0,0.5,0.8125,0,0.5,-0.1875,0],"uv":[0,0,0,1,1,1,1,0],"triangles":[0,1,2,0,2,3]}""",
        """bundles/Actor/Actor2D.prefab={"name":"Actor2D","components":[{"type":"MeshFilter","fields":{"Mesh":{"asset":"quad"}}},{"type":"MeshRenderer"},{"type":"SortingGroup"}]}""",
        """bundles/Actor/Actor3DShadow.prefab={"name":"Shadow","position":[0,0.05,0],"components":[{"type":"SpriteRenderer"}]}""",
        "bundles/npc/bundle.json={}",
        "bundles/npc/cube.mesh=" + Cube(0.5f),
        """
        bundles/npc/hero.prefab={"name":"hero","children":[
        {"name":"Body","components":[{"type":"MeshFilter","fields":{"Mesh":{"asset":"cube"}}},{"type":"MeshRenderer"}]},
        {"name":"Hand","position":[0.6,0.5,0],"scale":[0.3,0.3,0.3],"components":[{"type":"MeshFilter","fields":{"Mesh":{"asset":"cube"}}},{"type":"MeshRenderer"}]}]}
        """,
        "bundles/maps/bundle.json={}",
        """bundles/maps/dummy3d.prefab={"name":"dummy3d"}""",
        """
        bundles/datatable/Actor2DDataTable.asset={"type":"Actor2DDataTable","fields":{"m_DataArray":[
        {"m_ID":1,"m_TemplatePath":"npc/hero.prefab","m_ResourceID":"hero","m_MoveSpeed":2,"m_UIOffset":1.5,"m_ColliderSize":[0.5,0.8],"m_ColliderYOffset":0.3}]}}
        """,
        """
        bundles/datatable/Actor3DDataTable.asset={"type":"Actor3DDataTable","fields":{"m_DataArray":[
        {"m_ID":7,"m_TemplatePath":"npc/hero.prefab","m_ResourceID":"hero","m_MoveSpeed":1,"m_ScaleFactor":2,"m_ColliderRadius":0.5,"m_UIOffset":2,"m_ShadowRadius":0.8}]}}
        """,
    ];

    public readonly SampleContent Content = new(Sources);
    public readonly Camera WorldCamera;

    public ActorContent()
    {
        // Managers left by other tests' worlds (their objects are gone with those worlds) start afresh.
        ActorMgr.DestroyInstance();
        Render2DMgr.DestroyInstance();
        Unload();
        var cameraObject = new SceneObject("World");
        cameraObject.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        WorldCamera = cameraObject.AddComponent<Camera>();
        WorldCamera.IsMain = true;
        WorldCamera.OrthographicSize = 5f;
        Render2DMgr.CreateInstance();
    }

    public HeadlessHost Host => Content.Host;

    public string[] Errors => Content.Log.Texts("error");

    private static void Unload()
    {
        TGameData<Actor2DData>.Unload();
        TGameData<Actor3DData>.Unload();
        ClientCommonData.Unload();
    }

    public void Dispose()
    {
        if (ActorMgr.HasInstance())
        {
            ActorMgr.Instance.Clear();
            ActorMgr.DestroyInstance();
        }
        Render2DMgr.DestroyInstance();
        PoolManager.Instance.Shutdown();
        Unload();
        Content.Dispose();
    }
}
