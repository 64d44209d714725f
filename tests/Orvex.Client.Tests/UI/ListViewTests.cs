/*
 * Drives OrvexListView through rows whose script tables write to one global script array, so a
 * test judges the list by the calls its rows received. The constructor starts the stage, loads the
 * script, builds the scroll view and registers the "Row" pool, in that order, because a row made
 * later calls newRow. Tests then assign Datas, act on the list and read the array with TakeLog,
 * which also empties it. Where its result is dropped, TakeLog just discards the set-up calls.
 */
using System.Numerics;
using Orvex.Client.Tests.Host;
using Orvex.Runtime;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>
/// A bag: a vertical list 400 x 600 whose rows (template "Row", 100 high) carry a script table that logs
/// every call as "set row:col=value", "off row:col" or "update".
/// </summary>
[Collection("Statics")]
public sealed class ListViewTests : IDisposable
{
    private readonly HostStage m_Stage = new HostStage().WithUI();
    private readonly OrvexListView m_List;
    private readonly UIViewItemPool m_Pool;

    public ListViewTests()
    {
        m_Stage.Start();
        // A null column is logged as "-", which is what rows get while DataRow is left at its
        // default; with several cells to a row the column number appears instead.
        m_Stage.Run("""
            log = []
            function newRow() {
                return {
                    SetListViewData = function(data, row, col) { log.add("set " + row + ":" + (col == null ? "-" : col) + "=" + data.userData) },
                    DeactiveListViewData = function(row, col) { log.add("off " + row + ":" + col) },
                    UpdateListViewData = function() { log.add("update") },
                }
            }
            ScriptUtil = importType("ScriptUtil")
            """);
        var view = UIFactory.ScrollView("bag", m_Stage.Canvas!.Transform, Vector2.Zero, new Vector2(400, 600), Color.Grey);
        // Both components go at once, before the list is added, so that no automatic layout
        // competes with the list over row positions and content size.
        PlatformObject.DestroyImmediate(view.Content!.SceneObject.GetComponent<UIVerticalLayout>());
        PlatformObject.DestroyImmediate(view.Content.SceneObject.GetComponent<UISizeFitter>());
        var template = UIFactory.Rect("Row", m_Stage.Canvas.Transform, Vector2.Zero, new Vector2(380, 100)).SceneObject;
        m_List = view.SceneObject.AddComponent<OrvexListView>();
        // newRow returns a fresh table on each call, so no two rows share one. Set before data
        // arrives, as a row made without it could not log.
        m_List.OnItemCreated = (_, item) =>
            ScriptUtil.AddComponent(item.SceneObject, Call("newRow").Get<ScriptInstanceBase>());
        m_Pool = m_List.AddItemPool(template, 0f, 0f, 0)!;
    }

    public void Dispose() => m_Stage.Dispose();

    private static ScriptValue Call(string function) => HostStage.Scripts.Script!.Call(function, [], 0);

    private static ScriptArray Log => (ScriptArray)HostStage.Scripts.Script!.GetGlobal("log").Get<ScriptArray>()!;

    private static List<string> TakeLog()
    {
        var log = Log;
        var lines = new List<string>();
        for (int i = 0; i < log.Length(); i++) lines.Add(log[i].ToString());
        log.Clear();
        return lines;
    }

    /// <summary>
    /// Item i carries the number i, so a logged value tells which item a row shows even after its
    /// index has changed.
    /// </summary>
    private static List<OrvexListViewData> Items(int count) =>
        Enumerable.Range(0, count).Select(i => new OrvexListViewData("", new ScriptValue((double)i))).ToList();

    /// <summary>
    /// With four items to a row, row r and column c hold item 4r + c: 1000 items make 250 rows, and
    /// cell 6:3 holds 27. CreatedCount, noted after the first display, must not grow later, which
    /// proves that jumping and dragging recycle rows.
    /// </summary>
    [Fact]
    public void AThousandItemsFourToARowCreateOnlyTheVisibleRowsAndReuseThem()
    {
        m_List.DataRow = 4;
        m_List.Datas = Items(1000);
        Assert.Equal(250, m_List.ItemTotalCount);
        Assert.Equal(7, m_List.ShownItemCount); // rows 0 to 6 touch the 600-high view
        int made = m_Pool.CreatedCount;
        Assert.InRange(made, 7, 8);
        Assert.Contains("set 6:3=27", TakeLog());

        m_List.MovePanelToItemIndex(100, 0f);
        Assert.Equal(100, m_List.GetShownItemByIndex(0).ItemIndex);
        Assert.Equal(made, m_Pool.CreatedCount);
        var log = TakeLog();
        Assert.Equal(["set 100:0=400", "set 100:1=401", "set 100:2=402", "set 100:3=403"], log.Take(4));

        m_List.UpdateAllShownItem();
        Assert.Equal(Enumerable.Repeat("update", 7), TakeLog());
        // Rows out of view are not there to call.
        m_List.CallItem(3, "UpdateListViewData");
        // Row 101 is among the shown rows 100 to 106 and row 3 is not, so the two calls leave a
        // single entry.
        m_List.CallItem(101, "UpdateListViewData");
        Assert.Equal(["update"], TakeLog());

        // Scrolling by dragging reuses the views as well.
        for (int i = 0; i < 30; i++)
        {
            m_List.ScrollView!.Content!.AnchoredPosition += new Vector2(0, 35);
            m_Stage.Step();
        }
        Assert.Equal(made, m_Pool.CreatedCount);
        Assert.Equal(m_List.ScrollOffset / 100f, m_List.GetShownItemByIndex(0).ItemIndex, 0);
    }

    /// <summary>
    /// Seven items at three to a row need three rows, and the last holds item 6 alone.
    /// UpdateByIndex takes an item index: 6 / 3 gives row 2, 6 % 3 gives column 0, and columns 1
    /// and 2 are told to deactivate.
    /// </summary>
    [Fact]
    public void ARowOfThreeFillsItsEmptyCellsWithDeactivation()
    {
        m_List.DataRow = 3;
        m_List.Datas = Items(7);
        Assert.Equal(3, m_List.ItemTotalCount);
        TakeLog();
        m_List.UpdateByIndex(6);
        Assert.Equal(["set 2:0=6", "off 2:1", "off 2:2"], TakeLog());

        // The row count changes only when a row is gained or lost.
        m_List.ClearData(false);
        Assert.Equal(3, m_List.ItemTotalCount);
        // Clearing with false leaves the old count of 3 standing; UpdateCount recomputes it and
        // returns true because it fell to 0.
        Assert.True(m_List.UpdateCount());
        Assert.Equal(0, m_List.ItemTotalCount);
        m_List.Datas = Items(2);
        Assert.NotNull(m_List.AddUserData(new ScriptValue(2.0)));
        // The third item fits the first row, so the count stays 1 and UpdateCount returns false;
        // the fourth opens a second row, and AddUserData raises the count without a further call.
        Assert.False(m_List.UpdateCount());
        m_List.AddUserData(new ScriptValue(3.0));
        Assert.Equal(2, m_List.ItemTotalCount);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(4, 4)]
    public void DataRowIsAtLeastOne(int set, int stored)
    {
        m_List.DataRow = set;
        Assert.Equal(stored, m_List.DataRow);
    }

    [Fact]
    public void RemovingAnItemRenumbersTheRestAndTheRemovedOneLeavesTheList()
    {
        var items = Items(5);
        var removed = items[2];
        var first = items[0];
        m_List.Datas = items;
        TakeLog();
        m_List.RemoveData(2);
        Assert.Equal([0, 1, 2, 3], m_List.Datas!.Select(d => d.index));
        Assert.Equal(["set 0:-=0", "set 1:-=1", "set 2:-=3", "set 3:-=4"], TakeLog());
        Assert.Equal((-1, null, true), (removed.index, removed.listView, removed.userData.IsNull));

        // Its shutdown, and that of items dropped by a new list or by clearing, leaves the list alone.
        removed.Shutdown();
        Assert.Equal(4, m_List.Datas.Count);
        var second = Items(3);
        m_List.Datas = second;
        first.Shutdown();
        Assert.Equal(3, m_List.Datas.Count);
        var cleared = second[1];
        m_List.ClearData();
        cleared.Shutdown();
        Assert.Empty(m_List.Datas);
        Assert.Throws<ArgumentOutOfRangeException>(() => m_List.RemoveData(0));
    }

    [Fact]
    public void ItemsKeptAcrossANewListKeepTheirValues()
    {
        var items = Items(4);
        m_List.Datas = items;
        // Assigning the list to itself must not treat its items as dropped, or their values would
        // be wiped.
        m_List.Datas = m_List.Datas;
        Assert.Equal(4, m_List.Datas!.Count);
        // Items 3 and 0 are in both lists, so they are renumbered and keep their values; item 1 is
        // dropped, which sets its index to -1 and clears userData.
        var reordered = new List<OrvexListViewData> { items[3], items[0] };
        m_List.Datas = reordered;
        Assert.Equal((0, 1, 3.0), (items[3].index, items[0].index, items[3].userData.ToDouble()));
        Assert.Equal((-1, true), (items[1].index, items[1].userData.IsNull));
    }

    [Fact]
    public void ChangingAValueShowsOnlyTheRowThatHoldsIt()
    {
        var items = Items(5);
        m_List.Datas = items;
        TakeLog();
        // Setting userData1 sends the row through SetListViewData again; the script prints
        // userData, so the log shows 3 and not x.
        items[3].userData1 = new ScriptValue("x");
        Assert.Equal(["set 3:-=3"], TakeLog());
        // An item that belongs to no list has no row to refresh or scroll to, so none of these
        // calls may throw or reach the list.
        var loose = new OrvexListViewData("Row", new ScriptValue(9.0));
        loose.userData1 = new ScriptValue("y");
        loose.ScrollTo(0f);
        loose.Shutdown();
        Assert.Empty(TakeLog());
        Assert.Equal(5, m_List.Datas!.Count);
    }

    [Fact]
    public void TemplatesMustBeNamedOnceAndHaveARectangle()
    {
        Assert.Null(m_List.AddItemPool(UIFactory.Rect("Row", m_Stage.Canvas!.Transform, Vector2.Zero, new Vector2(10, 10)), 0f, 0f, 0));
        Assert.Null(m_List.AddItemPool(new SceneObject("Plain"), 0f, 0f, 0));
        Assert.Same(m_Pool, m_List.GetItemPool("Row"));
        Assert.Null(m_List.GetItemPool("Plain"));

        var bare = UIFactory.ScrollView("other", m_Stage.Canvas.Transform, Vector2.Zero, new Vector2(100, 100), Color.Grey)
            .SceneObject.AddComponent<OrvexListView>();
        Assert.Null(bare.AddUserData(new ScriptValue(1.0)));
        Assert.Contains(m_Stage.Log.Texts("warn"), t => t.Contains("AddData itemPool 为 空"));
    }

    [Fact]
    public void AListSetUpBeforeWakingWaitsOnTheDestroyWatchList()
    {
        var parent = UIFactory.Rect("hidden", m_Stage.Canvas!.Transform, Vector2.Zero, new Vector2(100, 100)).SceneObject;
        // The parent is inactive before the list is added, so the list does not wake; Init then
        // puts it on the watch list, and waking on activation takes it off.
        parent.SetActive(false);
        var view = UIFactory.ScrollView("late", parent.Transform, Vector2.Zero, new Vector2(100, 100), Color.Grey);
        var list = view.SceneObject.AddComponent<OrvexListView>();
        list.Init();
        Assert.Contains(list, DestroyListenerManager.Instance.objects);
        parent.SetActive(true);
        Assert.DoesNotContain(list, DestroyListenerManager.Instance.objects);
    }
}
