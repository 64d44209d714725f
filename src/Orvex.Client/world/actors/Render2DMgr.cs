using System.Numerics;
using Platform;
using Platform.Rendering;

namespace GameLogic.Render2D;

/// <summary>
/// The shared render texture of the 2D actors, 2 × 2 cells of 256 pixels, and the off-screen camera
/// that draws into it. Each 2D actor reserves a cell, its model is posed in front of the camera at that
/// cell, and its quad on the map samples the cell. Cell i lies in column i mod 2 and row i div 2,
/// counted from the bottom left.
/// </summary>
public sealed class Render2DMgr : Singleton<Render2DMgr>
{
    public const int c_RenderTextureDepth = 8;
    public const string c_RenderTextureFormat = "ARGB32";
    public static readonly Vector3 s_RootPosition = new(0f, -100f, 0f);

    // The model's feet stand this far up a cell, where the quad's origin lies (0.1875 of its height).
    private const float c_FootLine = 0.1875f;
    private const float c_Depth = 4f;

    private RenderTexture? m_RenderTex;
    private Camera? m_Camera;
    private Transform? m_RTRoot;
    private readonly bool[] m_StateArray = new bool[Render2DDefine.c_BlockCount * Render2DDefine.c_BlockCount];

    public RenderTexture? RenderTex => m_RenderTex;

    public Camera? Camera => m_Camera;

    protected override void OnInit()
    {
        Array.Clear(m_StateArray);
        var root = new SceneObject("__RTRoot");
        Scenes.KeepAcrossLoads(root);
        root.Transform.Position = s_RootPosition;
        m_RTRoot = root.Transform;

        m_RenderTex = new RenderTexture(Render2DDefine.c_RenderTextureSize, Render2DDefine.c_RenderTextureSize) { Name = "Actor2DCells" };

        var cameraObject = new SceneObject("RTCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Color;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.CullingMask = 1 << LayerConstants.s_DefaultLayer;
        camera.NearClip = 0.001f;
        camera.FarClip = 20f;
        camera.Orthographic = true;
        camera.OrthographicSize = Render2DDefine.c_BlockCount;
        camera.TargetTexture = m_RenderTex;
        camera.Depth = 100f;
        m_Camera = camera;

        cameraObject.Transform.SetParent(m_RTRoot, false);
        var common = ClientCommonData.Instance;
        cameraObject.Transform.LocalPosition = common.RTCameraPosition;
        cameraObject.Transform.LocalRotation = Transform.FromEuler(common.RTCameraRotation);
    }

    protected override void OnUnInit()
    {
        if (m_RTRoot is not null)
            PlatformObject.DestroyImmediate(m_RTRoot.SceneObject);
        if (m_RenderTex is not null)
            PlatformObject.DestroyImmediate(m_RenderTex);
        m_RTRoot = null;
        m_Camera = null;
        m_RenderTex = null;
    }

    /// <summary>
    /// Reserves a cell for <paramref name="target"/>, poses it there and gives the cell's rectangle in
    /// texture coordinates (x, y offset, x, y size). With every cell taken the answer is −1, the error is
    /// logged, the model is posed beside the texture (drawn into no cell) and the rectangle is empty,
    /// so the quad shows nothing rather than another actor's picture.
    /// </summary>
    public int Acquire(SceneObject target, out Vector4 uvOffset)
    {
        int i = GetNextEmptyIndex();
        const int cell = Render2DDefine.c_RenderTextureSize / Render2DDefine.c_BlockCount;
        var point = new Vector3((i % Render2DDefine.c_BlockCount) * cell + cell / 2, cell * c_FootLine + (i / Render2DDefine.c_BlockCount) * cell, c_Depth);
        target.Transform.SetParent(m_RTRoot, false);
        target.Transform.Position = m_Camera!.ScreenToWorldPoint(point);
        if (i < 0)
        {
            logger.error(string.Format("[Render2DMgr] NPC 渲染格已全部占用, 当前支持的NPC数量最多支持{0}个", m_StateArray.Length));
            uvOffset = Vector4.Zero;
            return -1;
        }
        uvOffset = new Vector4(
            Render2DDefine.c_BlockSize * (i % Render2DDefine.c_BlockCount),
            Render2DDefine.c_BlockSize * (i / Render2DDefine.c_BlockCount),
            Render2DDefine.c_BlockSize,
            Render2DDefine.c_BlockSize);
        return i;
    }

    public void Release(int id)
    {
        if (id >= 0 && id < m_StateArray.Length)
        {
            m_StateArray[id] = false;
            return;
        }
        logger.error(string.Format("NPC 索引{0}, 当前支持的NPC数量最多支持{1}个", id, m_StateArray.Length));
    }

    /// <summary>Reserves and returns the lowest free cell, or −1 when every cell is taken.</summary>
    public int GetNextEmptyIndex()
    {
        for (int i = 0; i < m_StateArray.Length; i++)
        {
            if (m_StateArray[i])
                continue;
            m_StateArray[i] = true;
            return i;
        }
        return -1;
    }
}
