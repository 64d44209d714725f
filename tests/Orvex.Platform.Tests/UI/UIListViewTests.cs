/*
 * Checks a list view that makes rows on demand from one pool per template, here 10,000 rows in two
 * heights. The constructor builds it on the canvas from UIStage, and xUnit creates the class anew
 * for each test, so a test starts with a fresh list. The tests jump to rows or change the count,
 * then read the shown rows back from the top down.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

/// <summary>A list 300 x 500 of rows that alternate between 50 and 150 high (padding 10) in a seeded random order.</summary>
public sealed class UIListViewTests : UIStage
{
    private readonly UIListView m_List;
    private readonly UIViewItemPool m_Short, m_Tall;
    private readonly bool[] m_IsTall;

    public UIListViewTests()
    {
        var view = UIFactory.ScrollView("list", Root, Vector2.Zero, new Vector2(300, 500), Color.Grey);
        // The list places its rows and sizes the content itself, so the layout and the fitter go
        // before it is added.
        PlatformObject.DestroyImmediate(view.Content!.SceneObject.GetComponent<UIVerticalLayout>());
        PlatformObject.DestroyImmediate(view.Content.SceneObject.GetComponent<UISizeFitter>());
        m_List = view.SceneObject.AddComponent<UIListView>();
        m_List.ItemTemplates.Add(new UIListItemTemplate { Template = UIFactory.Rect("short", Root, Vector2.Zero, new Vector2(280, 50)).SceneObject, Padding = 10f });
        m_List.ItemTemplates.Add(new UIListItemTemplate { Template = UIFactory.Rect("tall", Root, Vector2.Zero, new Vector2(280, 150)).SceneObject, Padding = 10f });
        var random = new Random(33);
        m_IsTall = Enumerable.Range(0, 10_000).Select(_ => random.Next(2) == 1).ToArray();
        // The template objects' names serve both here and as the keys of the pools read below.
        m_List.InitListView(m_IsTall.Length, (list, index) => list.NewListViewItem(m_IsTall[index] ? "tall" : "short"));
        m_Short = m_List.ItemPoolDict["short"];
        m_Tall = m_List.ItemPoolDict["tall"];
    }

    private void AssertRowsFollowEachOtherAndCoverTheView()
    {
        float scroll = m_List.ScrollOffset;
        var first = m_List.GetShownItemByIndex(0);
        var last = m_List.GetShownItemByIndex(m_List.ShownItemCount - 1);
        // Y runs up, so rows step down in negative numbers: below a short row at -60 the next
        // stands at -60 - 50 - 10 = -120.
        for (int i = 1; i < m_List.ShownItemCount; i++)
        {
            var above = m_List.GetShownItemByIndex(i - 1);
            var row = m_List.GetShownItemByIndex(i);
            Assert.Equal(above.ItemIndex + 1, row.ItemIndex);
            Assert.Equal(above.Rect.AnchoredPosition.Y - above.Rect.Rect.Height - 10f, row.Rect.AnchoredPosition.Y, 2);
        }
        Assert.True(-first.Rect.AnchoredPosition.Y <= scroll + 0.01f);
        Assert.True(-last.Rect.AnchoredPosition.Y + last.Rect.Rect.Height + 10f >= MathF.Min(scroll + 500f, m_List.ContainerTrans!.SizeDelta.Y) - 0.01f);
    }

    [Fact]
    public void RowsOfDifferentLengthsFollowEachOtherWhereverTheListStands()
    {
        AssertRowsFollowEachOtherAndCoverTheView();
        foreach (int index in new[] { 5000, 9999, 17, 0, 2500 })
        {
            m_List.MovePanelToItemIndex(index, 0f);
            // A row near the end can't reach the top of the view. From 9989 on there are still 11
            // rows of at least 60, so 660 against a view of 500.
            if (index < 9990) Assert.Equal(index, m_List.GetShownItemByIndex(0).ItemIndex);
            AssertRowsFollowEachOtherAndCoverTheView();
        }
        // Only the rows in view were ever made.
        Assert.InRange(m_Short.CreatedCount + m_Tall.CreatedCount, 4, 24);
    }

    [Fact]
    public void ShrinkingTheCountDropsTheRowsPastItAndRefreshingAsksAgain()
    {
        m_List.MovePanelToItemIndex(100, 0f);
        m_List.SetListItemCount(102, false);
        Assert.Equal(101, m_List.GetShownItemByIndex(m_List.ShownItemCount - 1).ItemIndex);
        m_List.SetListItemCount(3, true);
        // Three rows take at most 480 of the 500, so the whole list shows from row 0.
        Assert.Equal((0, 3), (m_List.GetShownItemByIndex(0).ItemIndex, m_List.ShownItemCount));
        var shown = m_List.GetShownItemByItemIndex(1);
        m_List.RefreshItemByItemIndex(1);
        Assert.Same(shown, m_List.GetShownItemByItemIndex(1));
        Assert.Null(m_List.GetShownItemByItemIndex(3));
        m_List.SetListItemCount(0, true);
        Assert.Equal(0, m_List.ShownItemCount);
    }
}
