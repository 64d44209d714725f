using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvex.Runtime;
using Platform;
using Platform.UI;

namespace Orvex.Bench;

/// <summary>
/// Scrolling a list of 100,000 entries, <see cref="DataRow"/> to a row, in a view 400 x 1000 with rows
/// 100 high: each operation moves the content 37 units (back to the top at the end) and brings the shown
/// rows in line, taking views of rows that come in from the pool and returning those that leave. The
/// rows carry no script component, so the work measured is the list's own. Target: under 50 µs a
/// scroll update, no bytes allocated once the rows are pooled.
/// </summary>
[MemoryDiagnoser]
public class ListViewBench
{
    private HeadlessHost? m_Host;
    private OrvexListView m_List = null!;
    private UIRect m_Content = null!;
    private float m_Max;

    [Params(1, 4)]
    public int DataRow;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
        var view = UIFactory.ScrollView("bag", canvas.Transform, Vector2.Zero, new Vector2(400, 1000), Color.Grey);
        PlatformObject.DestroyImmediate(view.Content!.SceneObject.GetComponent<UIVerticalLayout>());
        PlatformObject.DestroyImmediate(view.Content.SceneObject.GetComponent<UISizeFitter>());
        m_Content = view.Content;
        m_List = view.SceneObject.AddComponent<OrvexListView>();
        m_List.AddItemPool(UIFactory.Rect("Row", canvas.Transform, Vector2.Zero, new Vector2(380, 100)).SceneObject, 0f, 0f, 12);
        m_List.DataRow = DataRow;
        var datas = new List<OrvexListViewData>(100_000);
        for (int i = 0; i < 100_000; i++) datas.Add(new OrvexListViewData("", new ScriptValue((double)i)));
        m_List.Datas = datas;
        m_Max = m_Content.SizeDelta.Y - 1000f;
        // One pass over the whole list, so every view the run needs exists.
        for (float y = 0; y < m_Max; y += 37f) ScrollUpdate();
        if (m_List.ShownItemCount != 11) throw new InvalidOperationException("The list does not show the rows in view.");
    }

    [Benchmark]
    public void ScrollUpdate()
    {
        var position = m_Content.AnchoredPosition;
        position.Y = position.Y + 37f > m_Max ? 0f : position.Y + 37f;
        m_Content.AnchoredPosition = position;
        m_List.UpdateListView();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}
