/*
 * Checks how one 512 by 512 render texture is shared by up to four posed models, a quarter for
 * each. Acquire parents a model under the texture's root and hands back a cell index with its uv
 * rectangle; Release makes an index available again. The manager is a static instance, so the
 * class disposes its content after each test and joins the Statics collection, whose tests do not
 * run in parallel with one another.
 */
using System.Numerics;
using GameLogic.Render2D;
using Platform;

namespace Orvex.Client.Tests.World.Actors;

[Collection("Statics")]
public sealed class Render2DCellTests : IDisposable
{
    private readonly ActorContent m_Content = new();

    public void Dispose() => m_Content.Dispose();

    [Fact]
    public void FourModelsFillTheFourCellsFromTheBottomLeft()
    {
        var cells = Render2DMgr.Instance;
        Assert.Equal((512, 512), (cells.RenderTex!.Width, cells.RenderTex.Height));
        Assert.Equal(new Vector3(1, 2, 3), cells.Camera!.Transform.LocalPosition);
        Vector4[] uvs = [new(0, 0, 0.5f, 0.5f), new(0.5f, 0, 0.5f, 0.5f), new(0, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f, 0.5f)];
        // Pixels and depth matching the uv rectangles: a cell is 256 wide, so x is its middle (0.5
        // * 512 + 128 = 384), and y lies 48 above its lower edge (256 + 48 = 304).
        Vector3[] points = [new(128, 48, 4), new(384, 48, 4), new(128, 304, 4), new(384, 304, 4)];
        for (int i = 0; i < 4; i++)
        {
            var model = new SceneObject("m" + i);
            Assert.Equal(i, cells.Acquire(model, out var uv));
            Assert.Equal(uvs[i], uv);
            Assert.Equal("__RTRoot", model.Transform.Parent!.SceneObject.Name);
            var screen = cells.Camera.WorldToScreenPoint(model.Transform.Position);
            Assert.Equal(points[i], new Vector3(MathF.Round(screen.X, 2), MathF.Round(screen.Y, 2), MathF.Round(screen.Z, 2)));
        }
    }

    [Fact]
    public void AFifthModelGetsNoCellAndShowsNothingUntilACellIsReleased()
    {
        var cells = Render2DMgr.Instance;
        for (int i = 0; i < 4; i++) cells.Acquire(new SceneObject("m" + i), out _);
        var fifth = new SceneObject("fifth");
        Assert.Equal(-1, cells.Acquire(fifth, out var none));
        Assert.Equal(Vector4.Zero, none);
        Assert.Equal(["[Render2DMgr] NPC 渲染格已全部占用, 当前支持的NPC数量最多支持4个"], m_Content.Errors);
        // Beside the texture: drawn into no cell.
        var screen = cells.Camera!.WorldToScreenPoint(fifth.Transform.Position);
        Assert.True(screen.X < 0);

        cells.Release(1);
        // The model refused before can ask again and gets the freed index 1.
        Assert.Equal(1, cells.Acquire(fifth, out var uv));
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 0.5f), uv);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void ReleasingAnIndexOutsideTheCellsLogsAndChangesNothing(int id)
    {
        var cells = Render2DMgr.Instance;
        cells.Acquire(new SceneObject("m"), out _);
        cells.Release(id);
        Assert.Equal([$"NPC 索引{id}, 当前支持的NPC数量最多支持4个"], m_Content.Errors);
        // The one model holds cell 0, so an unchanged state still offers 1 next; 4 is the first
        // index past the end.
        Assert.Equal(1, cells.GetNextEmptyIndex());
    }

    [Fact]
    public void UnInitDestroysTheRootWithWhatIsPosedThere()
    {
        var model = new SceneObject("m");
        Render2DMgr.Instance.Acquire(model, out _);
        // Taken before the destroy, so that the old texture is still at hand for the check.
        var texture = Render2DMgr.Instance.RenderTex!;
        Render2DMgr.DestroyInstance();
        Assert.False(PlatformObject.Exists(model));
        Assert.True(texture.IsDestroyed);
        Assert.Null(Scenes.Find("__RTRoot"));
    }
}
