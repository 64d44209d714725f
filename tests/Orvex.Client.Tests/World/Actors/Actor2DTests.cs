/*
 * Checks 2D actors, which appear on the map as a flat quad showing one cell of a texture that the
 * hero's 3D model is rendered into. Heroes are created and removed through the actor manager,
 * which also hands cells out and takes them back. The tests read the result from the scene
 * objects: the quad's material, collider, sorting group and layer, and the model under its own
 * root.
 */
using System.Numerics;
using GameLogic.Actor;
using GameLogic.Render2D;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Actors;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the actor and
/// render managers are static instances.
/// </summary>
[Collection("Statics")]
public sealed class Actor2DTests : IDisposable
{
    private readonly ActorContent m_Content = new();

    public void Dispose() => m_Content.Dispose();

    private static Actor2DEntity Hero(float x = 0f, float y = 0f) => ActorMgr.Instance.Create<Actor2DEntity>(1, new Vector2(x, y), false, null)!;

    /// <summary>
    /// Read from the material: X and Y are the offset of the cell, Z and W its size.
    /// </summary>
    private static Vector4 UV(Actor2DEntity actor) => actor.Actor2D!.GetComponent<MeshRenderer>()!.Material!.GetVector(PropertyBlock.UVOffsetName);

    [Fact]
    public void AHeroStandsOnTheMapAsAQuadShowingItsCellOfTheSharedTexture()
    {
        var hero = Hero(3, 4);
        Assert.Equal(new Vector3(3, 4, 0), hero.Actor2D!.Transform.Parent!.Position);
        Assert.Equal("Actor2D", hero.Actor2D.Transform.Parent.Parent!.SceneObject.Name);
        Assert.Equal(new Vector2(3, 4), hero.Position);
        var renderer = hero.Actor2D.GetComponent<MeshRenderer>()!;
        Assert.Same(Render2DMgr.Instance.RenderTex, renderer.Material!.MainTexture);
        // The first of four cells in a 2 x 2 grid, so each side is half the texture.
        Assert.Equal(new Vector4(0, 0, 0.5f, 0.5f), UV(hero));
        Assert.Equal("__RTRoot", hero.Actor3D!.Transform.Parent!.SceneObject.Name);
        Assert.Equal(new Vector3(0, 1.5f, 0), hero.UIRoot!.Transform.LocalPosition);
        var collider = hero.Actor2D.GetComponent<CapsuleShape2D>()!;
        Assert.Equal((new Vector2(0.5f, 0.8f), new Vector2(0, 0.3f)), (collider.Size, collider.Offset));
        Assert.Equal(2f, hero.MoveSpeed);
        Assert.Equal(180f, hero.FRotation);
        hero.FRotation = 90f;
        var euler = hero.Actor3D.Transform.LocalEulerAngles;
        // The model's yaw is not the value set: a rotation of 90 shows as 45.
        Assert.Equal(45f, euler.Y, 3);
        Assert.True(hero.IsSceneObject(hero.Actor2D));
        Assert.False(hero.IsSceneObject(hero.Actor3D));
    }

    [Fact]
    public void AFifthHeroShowsNothingAndTheNextTakesAReleasedCell()
    {
        // ToList creates the four heroes now and once; a lazy sequence would create new ones on
        // each enumeration.
        var heroes = Enumerable.Range(0, 4).Select(i => Hero(i, 0)).ToList();
        Assert.Equal([0, 1, 2, 3], heroes.Select(h => h.RenderTexID));
        var fifth = Hero(9, 9);
        // With the cells used up the hero still exists, but has index -1, a zero-sized cell and
        // one logged error.
        Assert.Equal(-1, fifth.RenderTexID);
        Assert.Equal(Vector4.Zero, UV(fifth));
        Assert.Single(m_Content.Errors);

        ActorMgr.Instance.Remove(heroes[2].InstanceID);
        var next = Hero(7, 7);
        Assert.Equal(2, next.RenderTexID);
        // Cell 2 starts the second row, hence X = 0 and Y = 0.5.
        Assert.Equal(new Vector4(0, 0.5f, 0.5f, 0.5f), UV(next));
        // The hero without a cell releases none on exit: only the logged no-op.
        ActorMgr.Instance.Remove(fifth.InstanceID);
        Assert.Equal("NPC 索引-1, 当前支持的NPC数量最多支持4个", m_Content.Errors[^1]);
    }

    [Fact]
    public void AFadeGoesThroughThePropertyBlockWhichWinsOverTheColour()
    {
        var hero = Hero();
        var renderer = hero.Actor2D!.GetComponent<MeshRenderer>()!;
        hero.TweenAlpha(1f, 0f, 0.3f);
        m_Content.Host.Step(30);
        var block = new PropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Color(1, 1, 1, 0), block.GetColor(PropertyBlock.ColorName));
        // Goes to the material, while the fade wrote to the property block; the block keeps its
        // faded white.
        hero.SetColor(Color.Red);
        Assert.Equal(Color.Red, renderer.Material!.Color);
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Color(1, 1, 1, 0), block.GetColor(PropertyBlock.ColorName));
    }

    [Fact]
    public void TheVisibilityListenerHearsTheQuadComeOnAndOffScreen()
    {
        var hero = Hero();
        var heard = new List<bool>();
        hero.SetVisibleListener(heard.Add);
        m_Content.Host.Step(2);
        Assert.True(hero.IsInScreen);
        // Far enough to leave the camera's view.
        hero.Position = new Vector2(100, 0);
        m_Content.Host.Step(2);
        // Two entries over four frames: the listener hears changes, not the state of each frame.
        Assert.Equal([true, false], heard);
        Assert.False(hero.IsInScreen);
    }

    [Fact]
    public void LayersSortingAndVisibilityReachTheQuadAndTheModel()
    {
        var hero = Hero();
        hero.SetSortingOrder(12);
        Assert.Equal(12, hero.Actor2D!.GetComponent<SortingGroup>()!.SortingOrder);
        LayerTable.Define(9, "Tarvik");
        var child = new SceneObject("child");
        child.Transform.SetParent(hero.Actor2D.Transform, false);
        hero.SetLayer("Tarvik");
        // The layer is set on the quad itself and not passed down to its children.
        Assert.Equal((9, 0), (hero.Actor2D.Layer, child.Layer));
        hero.SetVisible(false);
        Assert.False(hero.Actor2D.ActiveInHierarchy);
        Assert.False(hero.Actor3D!.ActiveSelf);
    }

    [Fact]
    public void AQuadMeshHasItsOriginWhereTheModelsFeetStand()
    {
        var mesh = Actor2DEntity.Create2DMesh();
        Assert.Equal(("Actor2D", 4, false), (mesh.Name, mesh.VertexCount, mesh.IsReadable));
        // The unit-high quad runs from -0.1875 to 0.8125, so its origin lies a little above the
        // lower edge.
        Assert.Equal(new Vector3(0, 0.3125f, 0), mesh.Bounds.Center);
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Size);
    }
}
