using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvex.Desktop;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Bench;

/// <summary>
/// A canvas of 2,000 UI elements: 100 rows, each a horizontal layout of 10 cells, each cell an image with
/// a label, all in a vertical layout. Built the same for the headless and the window benchmarks.
/// </summary>
public static class UIBenchCanvas
{
    public const int Rows = 100, Cells = 10;

    public static (UICanvas Canvas, UIRect Column, UILabel[] Labels, UILayoutElement[] Cells) Build()
    {
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        var canvas = UIFactory.Canvas("bench", new Vector2(720, 1280));
        var column = UIFactory.Stretch("column", canvas.Transform);
        var layout = column.SceneObject.AddComponent<UIVerticalLayout>();
        layout.Spacing = 0.5f;
        layout.ChildForceExpandWidth = true;
        var labels = new UILabel[Rows * Cells];
        var elements = new UILayoutElement[Rows * Cells];
        for (int r = 0; r < Rows; r++)
        {
            var row = UIFactory.Rect("row" + r, column, Vector2.Zero, Vector2.Zero);
            var rowLayout = row.SceneObject.AddComponent<UIHorizontalLayout>();
            rowLayout.Spacing = 2f;
            rowLayout.ChildForceExpandWidth = true;
            rowLayout.ChildForceExpandHeight = true;
            for (int c = 0; c < Cells; c++)
            {
                var cell = UIFactory.Image("cell", row, Vector2.Zero, Vector2.Zero, new Color(0.2f + c * 0.07f, 0.3f, 0.5f));
                elements[r * Cells + c] = cell.SceneObject.AddComponent<UILayoutElement>();
                var label = UIFactory.Stretch("label", cell.Transform).SceneObject.AddComponent<UILabel>();
                label.Text = "c" + (r * Cells + c);
                label.FontSize = 10;
                label.Alignment = TextAlignment.MiddleCenter;
                label.HitTarget = false;
                labels[r * Cells + c] = label;
            }
        }
        UILayout.RebuildNow(column);
        return (canvas, column, labels, elements);
    }
}

/// <summary>
/// The 2,000-element canvas, headless. Targets: a frame with nothing changed allocates nothing; the hit
/// test of one pointer under 50 us; a full layout rebuild under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class UIBench
{
    private HeadlessHost? m_Host;
    private UIEventSystem m_Events = null!;
    private UIRect m_Column = null!;
    private UILabel[] m_Labels = null!;
    private UILayoutElement[] m_Cells = null!;
    private UIPointerEventData m_Pointer = null!;
    private readonly List<UIHit> m_Hits = new(16);
    private int m_Next;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Events = UIFactory.EventSystem();
        (_, m_Column, m_Labels, m_Cells) = UIBenchCanvas.Build();
        m_Pointer = new UIPointerEventData(m_Events) { Position = new Vector2(400, 300) };
        m_Host.Step(10);
    }

    /// <summary>Input, layout check, 4,000 quads and texts drawn into the recorder, nothing changed.</summary>
    [Benchmark]
    public void FrameNothingChanged() => m_Host!.Step();

    [Benchmark]
    public int HitTestOnePointer()
    {
        m_Events.RaycastAll(m_Pointer, m_Hits);
        return m_Hits.Count;
    }

    /// <summary>Every row and cell measured and placed again.</summary>
    [Benchmark]
    public void FullRebuild() => UILayout.RebuildNow(m_Column);

    /// <summary>
    /// One cell asks for another width: its row's layout depends on it, and the column's on the rows, so
    /// the queued rebuild (run as before a frame draws) takes the whole column.
    /// </summary>
    [Benchmark]
    public void RebuildAfterOneChange()
    {
        m_Cells[m_Next++ % m_Cells.Length].PreferredWidth = (m_Next & 1) == 0 ? 10f : -1f;
        UICanvas.PrepareAll();
    }

    /// <summary>One label's text changes: only that label is laid out again (its cell's size does not depend on it).</summary>
    [Benchmark]
    public void RelabelOneCell()
    {
        m_Labels[m_Next++ % m_Labels.Length].Text = (m_Next & 1) == 0 ? "even" : "odd";
        UICanvas.PrepareAll();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}

/// <summary>One frame of the same canvas drawn in the window (needs a display: run under xvfb-run).</summary>
[MemoryDiagnoser]
public class RaylibUIFrameBench
{
    private WindowHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvex-bench-data");
        m_Host = new WindowHost(720, 1280, "bench", data, null, paced: false);
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        UIFactory.EventSystem();
        UIBenchCanvas.Build();
        m_Host.Run(10);
    }

    [Benchmark]
    public void Frame() => m_Host!.Frame();

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}
