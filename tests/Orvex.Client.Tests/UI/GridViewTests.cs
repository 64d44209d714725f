/*
 * Checks that the grid view makes cells just for the rows in view, places them by row and column,
 * and tells a cell's script its index. The constructor starts the host stage, defines a script
 * cell that logs what it receives, and puts the grid on a scroll view. A test adds a template,
 * calls Init and then sets the item count with Refresh; Init needs the template to be there first.
 */
using System.Numerics;
using Orvex.Client.Tests.Host;
using Orvex.Runtime;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>A grid of 100 x 100 cells, three to a row, in a view 300 x 250: rows 0 to 2 show.</summary>
[Collection("Statics")]
public sealed class GridViewTests : IDisposable
{
    private readonly HostStage m_Stage = new HostStage().WithUI();
    private readonly OrvexGridView m_Grid;

    public GridViewTests()
    {
        m_Stage.Start();
        m_Stage.Run("""
            log = []
            function newCell() { return { SetListViewData = function(index, more) { log.add(index + (more == null ? "" : " " + more)) } } }
            """);
        var view = UIFactory.ScrollView("grid", m_Stage.Canvas!.Transform, Vector2.Zero, new Vector2(300, 250), Color.Grey);
        // The grid places its cells itself, so the view's own layout and fitter are removed at
        // once, before the grid is added.
        PlatformObject.DestroyImmediate(view.Content!.SceneObject.GetComponent<UIVerticalLayout>());
        PlatformObject.DestroyImmediate(view.Content.SceneObject.GetComponent<UISizeFitter>());
        m_Grid = view.SceneObject.AddComponent<OrvexGridView>();
        m_Grid.ColumnCount = 3;
    }

    public void Dispose() => m_Stage.Dispose();

    [Fact]
    public void CellsGetOnlyTheirIndex()
    {
        var cell = UIFactory.Rect("Cell", m_Stage.Canvas!.Transform, Vector2.Zero, new Vector2(100, 100)).SceneObject;
        m_Grid.ItemTemplates.Add(new UIListItemTemplate { Template = cell });
        var made = new List<string>();
        m_Grid.Init(obj =>
        {
            made.Add(obj.Name);
            ScriptUtil.AddComponent(obj, HostStage.Scripts.Script!.Call("newCell", [], 0).Get<ScriptInstanceBase>());
        });
        // The second Init leaves the first callback in place: made still fills during the Refresh
        // that follows.
        m_Grid.Init(null);
        m_Grid.Refresh(8);
        Assert.Equal(8, m_Grid.ShownItemCount);
        var log = HostStage.Scripts.Script!.GetGlobal("log").Get<ScriptArray>()!;
        // A second argument would show after a space, so a bare "0" means that the cell got its
        // index alone.
        Assert.Equal("0", log[0].ToString());
        Assert.Contains("\"7\"", log.ToString());
        Assert.Equal(8, made.Count);
        var last = m_Grid.GetShownItemByItemIndex(7)!;
        // Item 7 with three columns: row 7 / 3 = 2, column 7 % 3 = 1, so it sits at (1 * 100, -2 *
        // 100).
        Assert.Equal((2, 1, new Vector2(100, -200)), (last.Row, last.Column, last.Rect.AnchoredPosition));
        m_Grid.Refresh(20);
        // Three rows of three cover the 250 high view, so 20 items still need 9 cells. The 8
        // existing ones are reused and one is made.
        Assert.Equal(9, m_Grid.ShownItemCount);
        Assert.Equal(9, made.Count);
    }

    [Fact]
    public void AGridWithoutATemplateCannotStart() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => m_Grid.Init(null));
}
