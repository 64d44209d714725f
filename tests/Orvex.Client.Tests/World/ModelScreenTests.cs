/*
 * Tests the screens that show 3D models in a grid of cells, drawn by one orthographic camera into
 * one shared texture. ModelManager keeps screens by id; CreateModel takes the lowest free cell of
 * a screen and gives the entity its place in the scene and its uv rectangle in the texture. The
 * constructor builds the "shop" screen on a freshly shut down manager, and each test fills, frees
 * or restarts it.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.World;

/// <summary>A shop strip: a model screen of 2 rows and 3 columns, 256 pixels square.</summary>
[Collection("Statics")]
public sealed class ModelScreenTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ModelScreen m_Screen;

    public ModelScreenTests()
    {
        // The manager is one shared instance, and CreateScreen returns an existing screen for a
        // known id, so a leftover "shop" would be handed back instead of a new one.
        ModelManager.Instance.Shutdown();
        m_Screen = ModelManager.Instance.CreateScreen("shop", 5f, 0f, 2, 3, 256, 16, RenderTextureFormat.Default);
    }

    public void Dispose()
    {
        ModelManager.Instance.Shutdown();
        m_Host.Dispose();
    }

    private static ModelInfo Villager(string name) => new() { model = new SceneObject(name), scale = new Vector3(0.5f), angle = new Vector3(0, 180, 0) };

    [Theory]
    [InlineData(0, 0, 0, -2f / 3f, -0.5f)]
    [InlineData(2, 2, 0, 2f / 3f, -0.5f)]
    [InlineData(3, 0, 1, -2f / 3f, 0.5f)]
    [InlineData(5, 2, 1, 2f / 3f, 0.5f)]
    public void EachModelGetsItsCellAndItsPartOfTheTexture(int cell, int column, int row, float localX, float localY)
    {
        ModelEntity? entity = null;
        // Cells fill in order, so the last model created sits in the wanted cell. Its column is
        // cell % 3 and its row cell / 3: cell 5 gives (2, 1).
        for (int i = 0; i <= cell; i++) entity = ModelManager.Instance.CreateModel("shop", Villager("v" + i));
        Assert.Equal((cell, column, row), (entity!.index, entity.x, entity.y));
        Assert.Equal(new Vector4(column / 3f, row / 2f, 1f / 3f, 0.5f), entity.uv);
        var transform = entity.sceneObject!.Transform;
        Assert.Same(m_Screen.modelParent, transform.Parent);
        // The view is 2 units wide and high, so a column is 2/3 wide and column 0 is centred at -1
        // + 1/3 = -2/3; rows are 1 high, with centres at -0.5 and 0.5.
        Assert.Equal(localX, transform.LocalPosition.X, 4);
        Assert.Equal(localY, transform.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(0.5f), transform.LocalScale);
    }

    [Fact]
    public void TheScreenHangsFarAwayAndItsCameraSeesItsCellsIntoItsTexture()
    {
        Assert.Equal("Screen_shop", m_Screen.sceneObject.Name);
        // The 5 passed to CreateScreen shifts x from 10000 to 10005.
        Assert.Equal(new Vector3(10005f, 10000f, 10000f), m_Screen.sceneObject.Transform.Position);
        Assert.Equal(("ModelScreen_shop", 256, 256, 16), (m_Screen.renderTexture.Name, m_Screen.renderTexture.Width, m_Screen.renderTexture.Height, m_Screen.renderTexture.DepthBits));
        // An orthographic size is half the view's height, so 1 covers two rows of one unit.
        Assert.Equal((true, 1f, new Vector3(0, 0, -10)), (m_Screen.camera.Orthographic, m_Screen.camera.OrthographicSize, m_Screen.camera.Transform.LocalPosition));
        Assert.Same(m_Screen.renderTexture, m_Screen.camera.TargetTexture);
        // The same id gives the same screen, whatever else is asked.
        Assert.Same(m_Screen, ModelManager.Instance.CreateScreen("shop", 0f, 0f, 4, 4, 512, 24, RenderTextureFormat.Default));
        Assert.Null(ModelManager.Instance.CreateModel("none", Villager("x")));
        m_Host.Step();
        // Handle 0 is the screen itself, so any other handle means the camera drew into a texture.
        Assert.Contains(m_Host.Backend.Commands, c => c.Kind == DrawCommandKind.BeginTarget && c.Handle != 0);
    }

    [Fact]
    public void AFreedCellIsTakenAgainLowestFirst()
    {
        var models = Enumerable.Range(0, 6).Select(i => ModelManager.Instance.CreateModel("shop", Villager("v" + i))!).ToList();
        Assert.Null(m_Screen.CreateModel(Villager("full")));
        var first = models[0].sceneObject!;
        models[0].Shutdown();
        // A second Shutdown must not free the cell twice, or two later models could both get cell
        // 0.
        models[0].Shutdown();
        models[4].Shutdown();
        Assert.True(models[0].isDestroy);
        m_Host.Step();
        Assert.False(PlatformObject.Exists(first));
        Assert.Equal(0, m_Screen.CreateModel(Villager("again"))!.index);
        Assert.Equal(4, m_Screen.CreateModel(Villager("again"))!.index);
    }

    [Fact]
    public void ShuttingDownReleasesTheTexturesAndARestartBuildsAfresh()
    {
        var model = ModelManager.Instance.CreateModel("shop", Villager("v"))!.sceneObject!;
        var root = ModelManager.Instance.ModelRoot;
        ModelManager.Instance.Shutdown();
        // Whether the model still exists is read only after a frame step has followed the
        // shutdown.
        m_Host.Step();
        Assert.Equal((false, true, false, 0), (PlatformObject.Exists(model), m_Screen.renderTexture.IsDestroyed, m_Screen.camera.Enabled, ModelManager.Instance.ScreenCount));
        var again = ModelManager.Instance.CreateScreen("shop", 5f, 0f, 2, 3, 256, 16, RenderTextureFormat.Default);
        Assert.NotSame(m_Screen, again);
        Assert.NotSame(root, ModelManager.Instance.ModelRoot);
    }
}
